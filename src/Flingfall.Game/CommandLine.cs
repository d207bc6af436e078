/*
 * Turns the program's arguments into one object of settings, or into a message that says which
 * argument is wrong. Parse walks the list from left to right, matches each option exactly, and
 * reads and checks its value on the spot. Once the list is done it refuses combinations that
 * cannot work together. The first fault ends the parse, so a caller gets either a complete object
 * or an error, never a half-filled object. Nothing is opened, created or loaded here: file, folder
 * and scene names are only checked as text.
 */
using System.Globalization;

namespace Flingfall.Game;

/// <summary>The game's command-line options.</summary>
public sealed class CommandLine
{
    /// <summary>
    /// Null here and in the other nullable options means the option was not given, which the checks
    /// at the end of Parse rely on. The setters are private, so values change only inside this
    /// class.
    /// </summary>
    public string? Scene { get; private set; }
    public bool Headless { get; private set; }
    public int? Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public string? DataDir { get; private set; }
    public int? Seed { get; private set; }
    /// <summary>
    /// The usage text states this default size by hand, so a change here has to be made there too.
    /// </summary>
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public bool Fullscreen { get; private set; }
    public bool CheckContent { get; private set; }
    public string? ExportSounds { get; private set; }
    public bool Help { get; private set; }
    public bool Autoplay { get; private set; }
    public bool Bench { get; private set; }
    public bool PlayerModel { get; private set; }
    public string? FrameHashes { get; private set; }
    /// <summary>--bot NAME=VALUE tuning values for the autoplay bot, in the order given.</summary>
    public List<(string Name, float Value)> BotTuning { get; } = new();
    public bool BotTrace { get; private set; }

    /// <summary>
    /// Shown to the user as it stands; the indentation of the closing quotes is stripped from each
    /// line. The --bot names are typed out here, while the error message in Parse reads them from
    /// Bot.LevelBot.Tunables, so a new tunable needs an edit here as well.
    /// </summary>
    public const string Usage = """
        Flingfall: fling a ragdoll from target to target.

        usage: Flingfall [options]
          --scene NAME        start in this scene instead of the start-up scene
          --headless          run without a window (fixed frame time, no sound)
          --frames N          run N frames, then exit
          --screenshot FILE   save the last frame as a PNG (window only)
          --data-dir DIR      keep settings.json in DIR instead of the user's data folder
          --seed N            seed the shared random generator
          --size WxH          window size in pixels (default 1280x720)
          --fullscreen        start in full screen
          --check-content     load every scene and template, list every fault, exit
          --export-sounds DIR write every sound and music clip as a WAV file into DIR, exit
          --autoplay          let the bot play the scene, or without --scene play from the start-up scene through
                              the menus into every open level and back; exit 0 when won
          --bench             print figures at the end: in a window the frame cap is lifted and the drawn frame
                              timed (render-ms); headless, the frame time and allocation (with --autoplay or --frames).
                              Without --scene it also prints the time from launch to an interactive main menu, and
                              ends there unless --autoplay or --frames keeps it going
          --player-model      with --autoplay: aim like a person, from the drawn arc and with a hand's error
          --frame-hashes FILE with --headless: write a hash of the game's state after every frame (compare two runs)
          --bot NAME=VALUE    tune the autoplay bot (angle, jitter, near, inset, clear, arrive, settle, stuck, limit, margin, moving)
          --bot-trace         let the autoplay bot print what it does to stderr
          --help              show this text
        """;

    /// <summary>Parses the arguments; on a fault returns null with a message for the user.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        var c = new CommandLine();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the next argument as the current option's value and moves the loop's own i
            // past it, so it is not read again as an option. Call it once per option. At the end
            // of the list, or before another "--" option, it returns null and leaves i alone. A
            // single dash passes, so "--seed -5" works.
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            switch (a)
            {
                // Help does not stop the parse: a fault in a later argument still returns null and
                // an error.
                case "--help": case "-h": c.Help = true; break;
                case "--headless": c.Headless = true; break;
                case "--fullscreen": c.Fullscreen = true; break;
                case "--check-content": c.CheckContent = true; break;
                case "--autoplay": c.Autoplay = true; break;
                case "--bench": c.Bench = true; break;
                case "--player-model": c.PlayerModel = true; break;
                case "--bot-trace": c.BotTrace = true; break;
                case "--bot":
                {
                    var v = Value();
                    // Splits at the first '=': "angle=1.5" gives eq 5, name "angle" and the text
                    // "1.5". A missing value or '=' gives -1 and so an empty name.
                    int eq = v?.IndexOf('=') ?? -1;
                    string name = eq > 0 ? v![..eq] : "";
                    // The name is tested first because v may be null, and only a known name lets
                    // the number be read. The invariant culture keeps the point as decimal sign on
                    // every system; IsFinite turns away NaN and infinity, which TryParse accepts.
                    if (!Bot.LevelBot.Tunables.ContainsKey(name) ||
                        !float.TryParse(v![(eq + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var tuned) || !float.IsFinite(tuned))
                    { error = $"--bot needs NAME=NUMBER with NAME one of {string.Join(", ", Bot.LevelBot.Tunables.Keys)}"; return null; }
                    // Repeats pile up here, whereas a repeated single-value option keeps its last
                    // value.
                    c.BotTuning.Add((name, tuned));
                    break;
                }
                case "--scene":
                    c.Scene = Value();
                    if (string.IsNullOrEmpty(c.Scene)) { error = "--scene needs a scene name"; return null; }
                    break;
                case "--screenshot":
                    c.Screenshot = Value();
                    if (string.IsNullOrEmpty(c.Screenshot) || !c.Screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    { error = "--screenshot needs a file name ending in .png"; return null; }
                    break;
                case "--export-sounds":
                    c.ExportSounds = Value();
                    if (string.IsNullOrEmpty(c.ExportSounds)) { error = "--export-sounds needs a folder"; return null; }
                    break;
                case "--frame-hashes":
                    c.FrameHashes = Value();
                    if (string.IsNullOrEmpty(c.FrameHashes)) { error = "--frame-hashes needs a file name"; return null; }
                    break;
                case "--data-dir":
                    c.DataDir = Value();
                    if (string.IsNullOrEmpty(c.DataDir)) { error = "--data-dir needs a folder"; return null; }
                    break;
                case "--frames":
                    // NumberStyles.None admits digits only, so signs and spaces fail, as do a
                    // missing value and a number too large for an int; zero is caught by the last
                    // test.
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var f) || f <= 0) { error = "--frames needs a positive whole number"; return null; }
                    c.Frames = f;
                    break;
                case "--seed":
                    if (!int.TryParse(Value(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s)) { error = "--seed needs a whole number"; return null; }
                    c.Seed = s;
                    break;
                case "--size":
                {
                    var v = Value();
                    var parts = v?.Split('x', 'X');
                    // Exactly two parts are needed, so "1280x720x2" fails. The limits are
                    // inclusive, from 320x240 to 7680x4320, and the length test must come before
                    // the parts are indexed.
                    if (parts is not { Length: 2 } || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) ||
                        !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) || w < 320 || h < 240 || w > 7680 || h > 4320)
                    { error = "--size needs WIDTHxHEIGHT, e.g. 1280x720 (at least 320x240)"; return null; }
                    c.Width = w; c.Height = h;
                    break;
                }
                // Matching is case-sensitive and whole, so "--Seed", "--seed=5" and a stray word
                // without dashes all end here.
                default:
                    error = $"unknown option '{a}' (see --help)";
                    return null;
            }
        }
        // Combinations are checked only after the loop, so the order in which options are typed
        // does not matter.
        if (c.Screenshot is not null && c.Headless) { error = "--screenshot needs a window; drop --headless"; return null; }
        // a headless bench of a scene needs an end; from the start-up scene it ends at the main menu
        if (c.Bench && c.Headless && !c.Autoplay && c.Frames is null && c.Scene is not null) { error = "--bench --headless --scene needs --autoplay or --frames"; return null; }
        if (c.FrameHashes is not null && !c.Headless) { error = "--frame-hashes needs --headless"; return null; }
        if (c.PlayerModel && !c.Autoplay) { error = "--player-model needs --autoplay"; return null; }
        return c;
    }
}
