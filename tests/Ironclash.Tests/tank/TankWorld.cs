using Ironclash.Battle;
using Ironclash.Profile;
using Ironclash.Tests.Profile;

namespace Ironclash.Tests.Tank;

/// <summary>An engine with the profile created and an empty battle scene loaded; frames advance 0.02 s.</summary>
public sealed class TankWorld : IDisposable
{
    public const float Dt = 0.02f;
    private readonly ProfileWorld _profile;

    public TankWorld(string mode = "forestLevel", int seed = 1)
    {
        _profile = new ProfileWorld();
        Engine.Random.Reseed(seed);
        Player.mode = mode;
        Player.HumanBot = 0;
        Engine.Scenes.Register(new SceneDefinition("battle", 2, _ => { }));
        Scene = Engine.Scenes.LoadNow("battle");
    }

    public Engine Engine => _profile.Engine;
    public DataBasePlayer Player => _profile.Player;
    public DataBaseUpgrades Upgrades => _profile.Upgrades;
    public Scene Scene { get; }

    /// <summary>A battle setup from the profile as it stands, for a tank made outside a battle.</summary>
    public BattleSetup NewSetup() => BattleSetup.FromProfile(Player, Upgrades);

    public void Frame() => Engine.Frame(Dt);

    public void Run(float seconds)
    {
        // Rounding keeps a float quotient just under a whole number from losing a frame: 0.4 s
        // gives 20.
        int frames = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < frames; i++) { Engine.Frame(Dt); }
    }

    public void Dispose() => _profile.Dispose();
}
