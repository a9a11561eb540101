/*
 * Turns the argument array into an immutable GameOptions record, starting from the record's
 * defaults and replacing it with a changed copy for each option read. TryParse walks the array
 * once; its local Value function takes the argument after an option, and TryInt checks whole
 * numbers. The first bad argument ends the parse with a message. Rules that involve two options
 * are checked after the walk, so the order in which options are typed does not matter to them.
 */
using System.Globalization;

namespace Creamery.Desktop;

/// <summary>Parses the command line into <see cref="GameOptions"/>; a bad argument gives a message for stderr.</summary>
public static class CommandLine
{
    /// <summary>
    /// Kept in step by hand with the switch in TryParse. The scene names are a copy too, whereas
    /// the --scene error builds its list from SceneRegistry.
    /// </summary>
    public const string Usage =
        "usage: Creamery [--data-dir DIR] [--seed N] [--reset] [--scene shop|vip-only|crowd|two-kinds|showcase|characters|designer] " +
        "[--autoplay] [--frames N] [--screenshot FILE] [--headless] [--width W] [--height H] [--bench-render] [--msaa] [--check-image FILE] [--dev] [--trace-saves]" +
        " [--audio-out FILE.wav] [--record FILE] [--replay FILE] [--speed N]";

    /// <summary>
    /// On false, error holds the message and options holds just what was read before the failure,
    /// so use options only after true. A repeated option overwrites its earlier value: "--seed 1
    /// --seed 2" gives 2.
    /// </summary>
    public static bool TryParse(string[] args, out GameOptions options, out string error)
    {
        options = new GameOptions();
        error = "";
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Moves the loop's own index past the value, so call it once per option; a second call
            // would swallow the next argument. Null means the array has ended. A leading dash is
            // not special, which lets "--seed -5" work.
            string? Value()
            {
                if (i + 1 >= args.Length) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--data-dir":
                    {
                        var v = Value();
                        if (string.IsNullOrWhiteSpace(v)) { error = "--data-dir needs a folder"; return false; }
                        options = options with { DataDir = DataFolders.Default(v) };
                        break;
                    }
                case "--seed":
                    {
                        // With int.MinValue as the lower bound, negative seeds and 0 pass. Seed
                        // stays null when the option is absent, so 0 is distinct from no seed.
                        if (!TryInt(Value(), int.MinValue, out int n)) { error = "--seed needs a whole number"; return false; }
                        options = options with { Seed = n };
                        break;
                    }
                case "--reset": options = options with { Reset = true }; break;
                case "--scene":
                    {
                        var v = Value();
                        if (v is null || !SceneRegistry.IsKnown(v)) { error = $"--scene needs one of {string.Join(", ", SceneRegistry.KnownNames)}"; return false; }
                        // SceneGiven makes the run count as scripted, so naming even the default
                        // scene skips the title screen.
                        options = options with { Scene = v, SceneGiven = true };
                        break;
                    }
                case "--autoplay": options = options with { Autoplay = true }; break;
                case "--frames":
                    {
                        // The minimum is 1 because Frames uses 0 for "run until closed".
                        if (!TryInt(Value(), 1, out int n)) { error = "--frames needs a positive whole number"; return false; }
                        options = options with { Frames = n };
                        break;
                    }
                case "--screenshot":
                    {
                        var v = Value();
                        if (string.IsNullOrWhiteSpace(v)) { error = "--screenshot needs a file name"; return false; }
                        // A relative name is resolved against the working directory now, so a
                        // later change of directory does not move the file.
                        options = options with { Screenshot = Path.GetFullPath(v) };
                        break;
                    }
                case "--headless": options = options with { Headless = true }; break;
                case "--width":
                    {
                        if (!TryInt(Value(), 64, out int n) || n > 8192) { error = "--width needs a number of pixels from 64 to 8192"; return false; }
                        // Width and height share SizeGiven: "--width 800" alone gives 800 by the
                        // default 960 and ignores the remembered window size.
                        options = options with { Width = n, SizeGiven = true };
                        break;
                    }
                case "--height":
                    {
                        if (!TryInt(Value(), 64, out int n) || n > 8192) { error = "--height needs a number of pixels from 64 to 8192"; return false; }
                        options = options with { Height = n, SizeGiven = true };
                        break;
                    }
                case "--bench-render": options = options with { BenchRender = true }; break;
                case "--msaa": options = options with { Msaa = true }; break;
                case "--dev": options = options with { Dev = true }; break;
                case "--check-image":
                    {
                        var v = Value();
                        if (string.IsNullOrWhiteSpace(v)) { error = "--check-image needs a file name"; return false; }
                        options = options with { CheckImage = Path.GetFullPath(v) };
                        break;
                    }
                case "--record":
                    {
                        var v = Value();
                        if (string.IsNullOrWhiteSpace(v)) { error = "--record needs a file name"; return false; }
                        options = options with { Record = Path.GetFullPath(v) };
                        break;
                    }
                case "--replay":
                    {
                        var v = Value();
                        if (string.IsNullOrWhiteSpace(v)) { error = "--replay needs a recording file"; return false; }
                        options = options with { Replay = Path.GetFullPath(v) };
                        break;
                    }
                case "--speed":
                    {
                        // The range is written as a negated "inside" test so that NaN, which
                        // float.TryParse accepts, is refused: its comparisons are false, while "f
                        // <= 0 || f > 100" would let it through.
                        if (!float.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out float f) || !(f > 0f && f <= 100f))
                        { error = "--speed needs a number above 0, at most 100"; return false; }
                        options = options with { Speed = f };
                        break;
                    }
                case "--trace-saves": options = options with { TraceSaves = true }; break;
                case "--audio-out":
                    {
                        var v = Value();
                        if (string.IsNullOrWhiteSpace(v)) { error = "--audio-out needs a file name"; return false; }
                        options = options with { AudioOut = Path.GetFullPath(v) };
                        break;
                    }
                default:
                    error = $"unknown argument \"{a}\"";
                    return false;
            }
        }
        if (options.Headless && options.BenchRender) { error = "--bench-render needs a window; drop --headless"; return false; }
        if (!options.Headless && options.AudioOut is not null) { error = "--audio-out records a headless run; add --headless"; return false; }
        if (options.Headless && options.Screenshot is not null) { error = "--screenshot needs a window; drop --headless"; return false; }
        // The replay's own conflicts come before the --speed check, so "--replay a --seed 1
        // --speed 2" reports the seed.
        if (options.Replay is not null)
        {
            if (options.Seed is not null || options.Autoplay || options.Reset)
            { error = "--replay takes the seed, the scene, the bot and the starting save from the recording; drop --seed, --autoplay and --reset"; return false; }
            if (options.Record is not null) { error = "--replay and --record cannot go together"; return false; }
        }
        // Compares with the default of 1, so what counts is a changed speed, not whether the
        // option was typed.
        if (options.Speed != 1f && options.Replay is null) { error = "--speed only applies to --replay"; return false; }
        return true;
    }

    /// <summary>
    /// Null, text and numbers beyond int's range fail in int.TryParse; a number below min parses
    /// but still returns false, so value counts only on true. The invariant culture keeps the
    /// result the same under every system locale.
    /// </summary>
    private static bool TryInt(string? s, int min, out int value) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value >= min;
}
