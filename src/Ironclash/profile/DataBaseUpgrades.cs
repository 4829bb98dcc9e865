
namespace Ironclash.Profile;

/// <summary>
/// The parts inventory: piece counts and levels of the five parts, reached through <see cref="dbupgrades"/>.
/// The server owns it; the client only fills it from the parts record and never saves it.
/// </summary>
public sealed class DataBaseUpgrades : Component
{
    public static readonly string[] PartNames = ["chassis", "tower", "tracks", "barrel", "shells"];

    private static readonly RecordFill<DataBaseUpgrades> Fill = RecordFill<DataBaseUpgrades>.ForPublicFields();

    public static DataBaseUpgrades dbupgrades = null!;

    private readonly Dictionary<string, int> refs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> rUpgrage = new(StringComparer.Ordinal);
    // part icons are named icons of the UI layer
    public string img_chassis = "chassis";
    public string img_tower = "tower";
    public string img_tracks = "tracks";
    public string img_barrel = "barrel";
    public string img_shells = "shells";
    public int chassis;
    public int tower;
    public int tracks;
    public int barrel;
    public int shells;
    public int lvl_chassis;
    public int lvl_tower;
    public int lvl_tracks;
    public int lvl_barrel;
    public int lvl_shells;

    protected override void Awake()
    {
        dbupgrades = this;
        var store = Engine.Store;
        chassis = store.GetInt("chassis", 0);
        tower = store.GetInt("tower", 0);
        tracks = store.GetInt("tracks", 0);
        barrel = store.GetInt("barrel", 0);
        shells = store.GetInt("shells", 0);
        lvl_chassis = store.GetInt("lvl_chassis", 0);
        lvl_tower = store.GetInt("lvl_tower", 0);
        lvl_tracks = store.GetInt("lvl_tracks", 0);
        lvl_barrel = store.GetInt("lvl_barrel", 0);
        lvl_shells = store.GetInt("lvl_shells", 0);
    }

    /// <summary>Draws the reward part; the one table is reused, so it holds the latest draw.</summary>
    public Dictionary<string, string> getRandomUpgrade()
    {
        int pick = Engine.Random.Range(1, 6);
        (string image, string name) = pick switch
        {
            1 => (img_chassis, "chassis"),
            2 => (img_tower, "tower"),
            3 => (img_tracks, "tracks"),
            4 => (img_barrel, "barrel"),
            _ => (img_shells, "shells"),
        };
        rUpgrage["image"] = image;
        rUpgrage["name"] = name;
        return rUpgrage;
    }

    /// <summary>A piece count or part level by its field name; any other name throws.</summary>
    public int getInt(string name)
    {
        refs["chassis"] = chassis;
        refs["tower"] = tower;
        refs["tracks"] = tracks;
        refs["barrel"] = barrel;
        refs["shells"] = shells;
        refs["lvl_chassis"] = lvl_chassis;
        refs["lvl_tower"] = lvl_tower;
        refs["lvl_tracks"] = lvl_tracks;
        refs["lvl_barrel"] = lvl_barrel;
        refs["lvl_shells"] = lvl_shells;
        return refs[name];
    }

    public static Color LvlToColor(int level) => level switch
    {
        1 or 2 => new Color(255, 255, 255, 255),
        3 or 4 => new Color(122, 191, 104, 255),
        5 or 6 => new Color(120, 173, 221, 255),
        7 or 8 => new Color(199, 107, 212, 255),
        9 or 10 => new Color(241, 135, 49, 255),
        11 or 12 => new Color(95, 192, 176, 255),
        13 or 14 => new Color(238, 62, 63, 255),
        15 => new Color(255, 255, 255, 255),
        _ => new Color(255, 255, 255, 77),
    };

    /// <summary>The record fill from a parts record; false on a bad reply.</summary>
    public bool FillFromJson(string json) => Fill.Fill(this, json);
}
