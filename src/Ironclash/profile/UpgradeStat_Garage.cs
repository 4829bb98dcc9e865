/*
 * Arranges the tank models when the home scene starts: Start copies the selected tank's number
 * into current, then calls StageGarage, which picks the layout for it. Move sets each model's
 * position and, where one is given, its rotation. The moves run in order and later ones may read
 * transforms that earlier ones changed, so their order matters.
 */
using System.Numerics;

namespace Ironclash.Profile;

/// <summary>The garage: the selected tank in front, two others behind it, the rest parked out of view.</summary>
public sealed partial class UpgradeStat
{
    public static readonly Vector3 FrontPlace = new(12.49f, 0f, 20.79f);
    public static readonly Vector3 SecondPlace = new(16.79f, 0f, 28.46f);
    public static readonly Vector3 ThirdPlace = new(11.29f, 0f, 29.74f);
    public static readonly Vector3 ParkedPlace = new(0f, 0f, 20f);

    // each rotation is read just before its move, so a model can hand on a rotation it took a moment before
    private void StageGarage()
    {
        // A number outside 1 to 6 moves nothing, and a model that the chosen case does not name
        // keeps its place.
        switch (current)
        {
            case 1:
                Move(classic, FrontPlace);
                Move(hunter, SecondPlace);
                Move(tough, ThirdPlace);
                Park(redneck, shadow);
                break;
            case 2:
                Move(hunter, FrontPlace, RotationOf(classic));
                // hunter has just taken classic's rotation, so redneck gets classic's too, not the
                // one hunter started with.
                Move(redneck, SecondPlace, RotationOf(hunter));
                Move(tough, ThirdPlace);
                Park(classic, shadow);
                break;
            case 3:
                // Read before tough moves to the front, because redneck takes over the spot and
                // rotation it leaves; with no tough model, redneck stays put.
                var toughPosition = tough?.Transform.Position;
                var toughRotation = RotationOf(tough);
                Move(tough, FrontPlace, RotationOf(classic));
                Move(hunter, SecondPlace);
                if (toughPosition is { } was) { Move(redneck, was, toughRotation); }
                Park(classic, shadow);
                break;
            case 4:
                Move(redneck, FrontPlace, RotationOf(classic));
                Move(hunter, SecondPlace);
                Move(tough, ThirdPlace);
                Park(classic, shadow);
                break;
            case 5:
                Move(shadow, FrontPlace, RotationOf(tough));
                Move(redneck, SecondPlace);
                Move(tough, ThirdPlace);
                Park(classic, hunter);
                break;
            case 6:
                Move(xt18, FrontPlace, RotationOf(hunter));
                Move(shadow, SecondPlace);
                Move(tough, ThirdPlace);
                Park(classic, hunter);
                break;
        }
    }

    /// <summary>
    /// A missing model gives null, which Move takes as keeping the moved model's own rotation.
    /// </summary>
    private static Quaternion? RotationOf(GameObject? model) => model?.Transform.Rotation;

    private static void Move(GameObject? model, Vector3 place, Quaternion? rotation = null)
    {
        if (model is null) { return; }
        model.Transform.Position = place;
        if (rotation is { } r) { model.Transform.Rotation = r; }
    }

    /// <summary>
    /// Both models land on the same point, their rotations unchanged.
    /// </summary>
    private static void Park(GameObject? a, GameObject? b)
    {
        Move(a, ParkedPlace);
        Move(b, ParkedPlace);
    }
}
