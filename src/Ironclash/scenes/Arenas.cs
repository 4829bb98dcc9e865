using Ironclash.Tank;
using static Ironclash.Scenes.ObstacleKind;

namespace Ironclash.Scenes;

/// <summary>
/// The battle scenes' layouts. Campaign arenas are portrait, 60 x 34 units, with the player at the
/// bottom and two bot slots at the top; the raid arena is larger with fourteen slots; the duel arena
/// is landscape with one human on each side.
/// </summary>
public static class Arenas
{
    private const float CampaignHalfX = 30f;
    private const float CampaignHalfZ = 17f;

    private static readonly SpawnSpot[] CampaignSpawns =
    [
        new(-24f, 0f, 90f),
        new(24f, 6f, -90f),
        new(24f, -6f, -90f),
    ];

    public static ArenaLayout Forest(int variant) => new("green_vert_" + variant, ArenaTheme.Forest, CampaignHalfX, CampaignHalfZ, variant switch
    {
        1 =>
        [
            new(Tree, 8f, 11f, 1.1f), new(Tree, 12f, -12f), new(Tree, -10f, 13f, 0.9f), new(Tree, -6f, -11f, 1.2f),
            new(Rock, 0f, 4f, 1.2f, 20f), new(Rock, 2f, -5f, 1f, -35f), new(Rock, 17f, 0f, 0.9f, 60f),
            new(Dirt, -14f, -2f, 1.2f), new(Dirt, 10f, 3f), new(Tree, 26f, 14f, 0.8f), new(Tree, -26f, -14f, 0.8f),
        ],
        2 =>
        [
            new(Tree, 0f, 0f, 1.3f), new(Tree, 4f, 12f), new(Tree, -4f, -12f), new(Tree, 15f, -9f, 0.9f), new(Tree, -15f, 9f, 0.9f),
            new(Rock, 10f, 6f, 1.1f, 45f), new(Rock, -10f, -6f, 1.1f, -15f), new(Rock, 20f, 12f, 0.8f),
            new(Dirt, -18f, -10f), new(Dirt, 16f, 2f, 1.3f), new(Dirt, -4f, 6f, 0.8f),
        ],
        _ =>
        [
            new(Rock, -8f, 0f, 1.4f, 10f), new(Rock, 8f, 0f, 1.4f, -10f), new(Tree, 0f, 13f), new(Tree, 0f, -13f),
            new(Tree, 14f, 9f, 1.1f), new(Tree, -14f, -9f, 1.1f), new(Tree, 18f, -13f, 0.8f), new(Tree, -18f, 13f, 0.8f),
            new(Dirt, 0f, 0f, 1.4f), new(Dirt, -20f, 4f), new(Dirt, 12f, -4f, 0.9f), new(Rock, 22f, 0f, 0.8f, 70f),
        ],
    }, CampaignSpawns);

    public static ArenaLayout Desert(int variant) => new("desert_vert_" + variant, ArenaTheme.Desert, CampaignHalfX, CampaignHalfZ, variant switch
    {
        1 =>
        [
            new(SandBlock, 0f, 6f), new(SandBlock, 0f, -6f, 0.9f), new(RuinWall, 12f, -6f, 1f, 0f), new(RuinWall, -12f, 6f, 1f, 0f),
            new(Bush, 6f, 13f), new(Bush, -7f, -13f, 1.2f), new(Bush, 18f, 10f, 0.8f), new(SandBlock, 19f, -12f, 0.8f),
            new(Bush, -20f, -6f),
        ],
        2 =>
        [
            new(RuinWall, 0f, 0f, 1.2f, 90f), new(SandBlock, 10f, 11f), new(SandBlock, -10f, -11f), new(SandBlock, 14f, -4f, 0.8f),
            new(RuinWall, -15f, 4f, 0.9f, 0f), new(Bush, 4f, -12f), new(Bush, -4f, 12f, 1.1f), new(Bush, 21f, 6f),
            new(Bush, -22f, -12f, 0.9f),
        ],
        _ =>
        [
            new(SandBlock, 8f, 8f, 1.1f), new(SandBlock, -8f, -8f, 1.1f), new(SandBlock, 8f, -8f, 0.7f), new(SandBlock, -8f, 8f, 0.7f),
            new(RuinWall, 17f, 0f, 1f, 90f), new(RuinWall, -16f, 0f, 1f, 90f), new(Bush, 0f, 0f, 1.3f), new(Bush, 0f, 14f),
            new(Bush, 0f, -14f), new(Bush, 22f, -13f, 0.8f),
        ],
    }, CampaignSpawns);

    /// <summary>The raid: the player at the bottom, thirteen bots spread over a larger field.</summary>
    public static ArenaLayout Raid { get; } = new("desert_0", ArenaTheme.Desert, 50f, 34f,
    [
        new(SandBlock, -20f, 0f, 1.2f), new(SandBlock, 0f, 16f), new(SandBlock, 0f, -16f), new(SandBlock, 22f, 6f, 1.1f),
        new(RuinWall, 14f, 0f, 1.2f, 90f), new(RuinWall, 12f, -24f, 1f, 0f), new(RuinWall, 12f, 24f, 1f, 0f), new(RuinWall, 34f, 0f, 1.1f, 90f),
        new(SandBlock, -34f, 20f, 0.9f), new(SandBlock, -34f, -20f, 0.9f), new(SandBlock, 40f, -26f, 0.8f), new(SandBlock, 40f, 26f, 0.8f),
        new(Bush, -26f, 10f), new(Bush, -26f, -10f), new(Bush, 6f, 8f, 1.2f), new(Bush, 6f, -8f), new(Bush, 28f, 18f),
        new(Bush, 28f, -18f, 1.1f), new(Bush, -44f, 0f), new(Bush, 46f, 10f, 0.8f),
    ],
    // the player at the bottom, the field of bots spread in a half ring within gun range of it, so the
    // fight starts at once even when the player does not drive
    [
        new(-40f, 0f, 90f),
        new(-4f, 0f, -90f, 1), new(-8f, -16f, -90f, 1), new(-8f, 16f, -90f, 1),
        new(-14f, -26f, -90f, 1), new(-14f, 26f, -90f, 1), new(-26f, -30f, -90f, 1), new(-26f, 30f, -90f, 1),
        new(-14f, -9f, -90f, 1), new(-14f, 9f, -90f, 1), new(-22f, -18f, -90f, 1), new(-22f, 18f, -90f, 1),
        new(-38f, -26f, 0f, 1), new(-38f, 26f, 180f, 1),
    ]);

    /// <summary>The split-screen duel: landscape, one human on each side.</summary>
    public static ArenaLayout Duel { get; } = new("green_0", ArenaTheme.Forest, 17f, 30f,
    [
        new(Tree, 0f, 0f, 1.3f), new(Tree, 10f, 8f), new(Tree, -10f, -8f), new(Tree, 11f, -14f, 0.9f), new(Tree, -11f, 14f, 0.9f),
        new(Rock, 5f, -6f, 1.1f, 30f), new(Rock, -5f, 6f, 1.1f, -30f), new(Rock, 0f, 18f, 0.9f), new(Rock, 0f, -18f, 0.9f),
        new(Dirt, -8f, 0f), new(Dirt, 8f, 0f, 0.9f), new(Tree, 14f, 24f, 0.8f), new(Tree, -14f, -24f, 0.8f),
    ],
    // player 1 on the left half with the left stick, player 2 on the right with the right stick
    [
        new(0f, -24f, 0f),
        new(0f, 24f, 180f),
    ], Landscape: true);

    /// <summary>
    /// The tutorial: a quiet forest field, the player at the bottom and the training opponent at the
    /// top, out of gun range at first so the aiming step has the player drive up to it.
    /// </summary>
    public static ArenaLayout Tutorial { get; } = new("green_tutorial", ArenaTheme.Forest, CampaignHalfX, CampaignHalfZ,
    [
        new(Tree, 4f, 13f, 1.1f), new(Tree, -8f, -13f), new(Tree, 18f, -12f, 0.9f), new(Rock, 6f, -6f, 1f, 25f),
        new(Dirt, -12f, 4f, 1.2f), new(Tree, -24f, 14f, 0.8f), new(Tree, 26f, 14f, 0.8f),
    ],
    [
        new(-22f, 0f, 90f, TankModels.Classic),
        new(20f, 0f, -90f, TankModels.Classic),
    ], StartDelay: 1f);
}
