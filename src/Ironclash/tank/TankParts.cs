using Ironclash.Combat;

namespace Ironclash.Tank;

/// <summary>
/// The handles a tank template creates, handed to the combat and driving rigs so that neither looks a
/// piece up by name. The template owns the objects and the body; each rig owns the fields it sets.
/// </summary>
public sealed record TankParts(
    GameObject Root,
    int Model,
    Color Colour,
    TankMovement Movement,
    TankHealth Health,
    TankShooting Shooting,
    Rigidbody Body,
    NavMeshAgent Agent,
    GameObject Renderers,
    MeshRenderer Hull,
    GameObject LeftTrack,
    GameObject RightTrack,
    GameObject Turret,
    TankTurretRotation Aim,
    Transform Muzzle,
    Slider HealthBar,
    GameObject RapidBar,
    GameObject AimBar,
    GameObject UltimateBar,
    GameObject DamageText);
