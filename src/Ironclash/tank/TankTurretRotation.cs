using Ironclash.Platform;

namespace Ironclash.Tank;

/// <summary>Turret aiming, on the turret child. Aiming comes with the turret work.</summary>
public class TankTurretRotation : Component
{
    public int m_PlayerNumber = 1;
    /// <summary>The precise-aim indicator; the roster hides and shows it.</summary>
    public GameObject? aimSlider;
}
