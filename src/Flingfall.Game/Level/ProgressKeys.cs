namespace Flingfall.Game;

/// <summary>
/// Names and defaults of everything the level game keeps in the stored settings. Composite keys are the
/// prefix followed directly by the index or scene name, no separator, so "portal" + "2-3" is a different
/// key from the plain flag "portal".
/// </summary>
public static class ProgressKeys
{
    // lasting progress
    public const string Gems = "gems";
    public const string Skin = "skin";
    public const string Move = "move";
    public const string Portals = "portals";
    public const string SuperJump = "superjump";
    public const string Invincibility = "invincibility";
    public const string Sound = "sound";
    public const string Music = "music";
    public const string Targets = "targets";

    // hand-over values between scenes
    public const string Checkpoint = "checkpoint";
    public const string Portal = "portal";
    public const string Return = "return";
    public const string Fever = "fever";
    public const string ObjectId = "object_id";
    /// <summary>Rings landed in before leaving for the fever runner, so the targets label goes on counting after it.</summary>
    public const string FeverRings = "fever_rings";
    public const string CurrentSceneId = "current_scene_id";

    // made once per name: a level's end, which stores them, makes no garbage
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> LevelKeys = new(StringComparer.Ordinal);
    static readonly System.Collections.Concurrent.ConcurrentDictionary<int, string> SkinKeys = new();

    public static string SkinOwned(int index) => SkinKeys.GetOrAdd(index, static i => "skin_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
    public static string MoveOwned(int index) => "move_" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public static string Level(string sceneName) => LevelKeys.GetOrAdd(sceneName, static n => "level_" + n);
    public static string Tries(string sceneName) => "tries_" + sceneName;
    public static string PortalFound(string sceneName) => "portal" + sceneName;

    // defaults at read; every key not listed reads 0
    public const int SoundDefault = 1;
    public const int MusicDefault = 1;
    public const int TriesDefault = 1;
    public const string ReturnDefault = "1-1";

    /// <summary>Scene the fever runner lives in; the level controller leaves for it by name.</summary>
    public const string FeverScene = "FeverGame";

    /// <summary>Stored flags: exactly 1 means on, owned or open.</summary>
    public const int On = 1;

    /// <summary>Price of the next paid retry of a bonus level: 5 gems per try so far, capped.</summary>
    public static int BonusRetryPrice(int tries) => Math.Min(5 * tries, 80);
}
