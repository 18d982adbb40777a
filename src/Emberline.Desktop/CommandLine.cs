/*
 * Turns the argument array into a HostOptions, or into messages on stderr and an exit code. Parse
 * declares the switches, attaches their validators and parses once. It then passes a fixed series
 * of exits: parse errors, help or version, an input script that does not load, and a default save
 * path that fails its check. Number switches convert through Whole, and validators read values
 * through TryValue, so text that does not convert is left to the converter's message.
 * ParseScreenshot and MomentShots.Parse run twice on the same text, first in a validator for the
 * message and then for the value, so the second call relies on the first having passed.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Emberline.Engine;

namespace Emberline.Desktop;

/// <summary>The command line: what each switch means, and the checks that turn bad values into one clear message.</summary>
internal static class CommandLine
{
    /// <summary>Where the log is, as the help says it.</summary>
    internal const string LogPlace = "$XDG_STATE_HOME/emberline/" + LogFile.Name + " (else ~/.local/state/emberline/" + LogFile.Name + ")";

    public const int BadUsage = 2;

    /// <summary>
    /// Parses the arguments. Returns the options, or null with <paramref name="exitCode"/> set when the run
    /// ends here: help printed (0), or a bad value reported on stderr (2).
    /// </summary>
    public static HostOptions? Parse(string[] args, TextWriter stdout, TextWriter stderr, out int exitCode)
    {
        var store = new Option<string>("--store") { Description = "Path of the save file (default: the user's data folder).", HelpName = "PATH" };
        // Nullable, so that "--seed 0" counts as a given seed while an absent switch reads as null
        // and gets a random one further down.
        var seed = new Option<ulong?>("--seed")
        {
            Description = "Seed of the random source (default: a new one each launch; --stats prints it).",
            HelpName = "N",
            CustomParser = r => Whole<ulong>(r, "--seed", "a whole number from 0", ulong.TryParse),
        };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in borderless fullscreen (F11 toggles)." };
        var quick = new Option<bool>("--quick") { Description = "Start a run at once, skipping the menu." };
        // Has no default, so an absent switch reads as 0; Parse asks GetResult whether it was
        // given at all.
        var frames = new Option<long>("--frames")
        {
            Description = "Run N engine frames, then exit.",
            HelpName = "N",
            CustomParser = r => Whole<long>(r, "--frames", "a whole number from 1", long.TryParse),
        };
        // Each use of the switch takes one value and adds it to the array, so two pictures need
        // the switch twice.
        var screenshot = new Option<string[]>("--screenshot")
        {
            Description = "Save the picture after engine frame FRAME as a PNG at PATH (repeatable).",
            HelpName = "FRAME:PATH",
            AllowMultipleArgumentsPerToken = false,
        };
        var input = new Option<string>("--input") { Description = "Replay a script of timed key presses and pointer events (format above).", HelpName = "PATH" };
        var record = new Option<string>("--record") { Description = "Write this session's input to PATH as an --input script (with its seed), to replay it exactly.", HelpName = "PATH" };
        var mute = new Option<bool>("--mute") { Description = "Play no sound (the game behaves the same)." };
        var verbose = new Option<bool>("--verbose") { Description = "Print every log line on the console too (the log itself is always written to " + LogPlace + ")." };
        var stats = new Option<bool>("--stats") { Description = "At exit, print frame timing, allocation and start-up figures, one a line, and the session's \"food eaten: N\"." };
        // The default value gives this option a result even when the switch is absent. SizeGiven
        // therefore looks at Implicit and not at whether a result exists.
        var width = new Option<int>("--width")
        {
            Description = "Window width in pixels.",
            HelpName = "W",
            DefaultValueFactory = _ => 1280,
            CustomParser = r => Whole<int>(r, "--width", "a whole number of pixels", int.TryParse),
        };
        var height = new Option<int>("--height")
        {
            Description = "Window height in pixels.",
            HelpName = "H",
            DefaultValueFactory = _ => 720,
            CustomParser = r => Whole<int>(r, "--height", "a whole number of pixels", int.TryParse),
        };
        // Hidden only leaves the switch out of the help; it parses like the others.
        var demo = new Option<bool>("--demo") { Hidden = true };
        var uncapped = new Option<bool>("--uncapped") { Description = "Run frames as fast as the machine allows (the game's own clock keeps its pace per frame)." };
        var warp = new Option<long>("--warp")
        {
            Description = "Run the first N engine frames without drawing them, to reach a late moment of a scripted run quickly.",
            HelpName = "N",
            CustomParser = r => Whole<long>(r, "--warp", "a whole number from 0", long.TryParse),
        };
        var noEffects = new Option<bool>("--no-effects") { Description = "No feedback effects: no shake or flash on a hit, no sparks, steam, trail or pop." };
        var effectsStorm = new Option<bool>("--effects-storm") { Hidden = true };
        // A number out of range is not refused here: it is clamped to 0 to 2000 when the options
        // are built.
        var tail = new Option<int>("--tail") { Hidden = true };
        var careless = new Option<bool>("--autopilot-careless") { Hidden = true };
        var shotWhen = new Option<string[]>("--shot-when")
        {
            Description = "Save a PNG at PATH a few frames after the first MOMENT past --warp: flame-out, hit, speed, end or food (repeatable; frames till then run undrawn).",
            HelpName = "MOMENT:PATH",
            AllowMultipleArgumentsPerToken = false,
        };
        // Only the message matters here; the parsed moment is dropped and made again for the
        // options.
        shotWhen.Validators.Add(r =>
        {
            foreach (string s in TryValue(r, out string[]? all) ? all ?? [] : [])
            {
                if (MomentShots.Parse(s, out string? error) is null)
                    r.AddError(error!);
            }
        });
        var autopilot = new Option<bool>("--autopilot") { Description = "Let the game steer the snake itself: toward the food, round fire and its own tail. Its progress stays in memory: the store is never written." };

        // Whole lets a minus sign and 0 through, so the lower bound is kept here: "--frames 0"
        // converts and is then refused.
        frames.Validators.Add(r =>
        {
            if (TryValue(r, out long n) && n < 1)
                r.AddError($"--frames must be at least 1, got {n.ToString(CultureInfo.InvariantCulture)}.");
        });
        // 0 is allowed, and is also what an absent switch reads as: no frames are skipped.
        warp.Validators.Add(r =>
        {
            if (TryValue(r, out long n) && n < 0)
                r.AddError($"--warp must be a whole number from 0, got {n.ToString(CultureInfo.InvariantCulture)}.");
        });
        width.Validators.Add(r => CheckSize(r, "--width", 160, 16384));
        height.Validators.Add(r => CheckSize(r, "--height", 90, 16384));
        screenshot.Validators.Add(r =>
        {
            foreach (string s in TryValue(r, out string[]? all) ? all ?? [] : [])
            {
                if (ParseScreenshot(s, out string? error) is null)
                    r.AddError(error!);
            }
        });
        // Checks only that something is there, whether File.Exists or FileKind.Of sees it. The
        // contents are judged later by InputScript.Load.
        input.Validators.Add(r =>
        {
            if (TryValue(r, out string? path) && path is not null && !File.Exists(path) && FileKind.Of(path) is null)
                r.AddError($"--input: no file at \"{path}\".");
        });
        // Runs only when the switch is given, which is why the default path gets its own check
        // after the parse.
        store.Validators.Add(r =>
        {
            if (TryValue(r, out string? path) && FileStore.CheckPath(path ?? "") is { } problem)
                r.AddError($"--store: {problem}.");
        });
        record.Validators.Add(r =>
        {
            if (TryValue(r, out string? path) && CheckRecordPath(path ?? "") is { } problem)
                r.AddError($"--record: {problem}.");
        });

        // A path option given no path takes the next switch as its value ("--store --mute" would make a
        // store named "--mute"): a value that is one of the switches is refused instead.
        string[] switches = [store.Name, seed.Name, fullscreen.Name, quick.Name, frames.Name, screenshot.Name, input.Name, record.Name,
            mute.Name, verbose.Name, stats.Name, width.Name, height.Name, demo.Name, uncapped.Name, autopilot.Name, warp.Name,
            noEffects.Name, effectsStorm.Name, tail.Name, careless.Name, shotWhen.Name, "--help", "-h", "-?", "--version"];
        // The list above must gain each new switch, or a path option would accept that switch as
        // its path. The match is exact and on the whole token, so "--mute" is refused while
        // "./--mute" passes.
        foreach (Option option in new Option[] { store, input, record, screenshot, shotWhen })
        {
            option.Validators.Add(r =>
            {
                // Reads the raw tokens, not the converted value, so one check serves both the
                // single-path options and the repeatable ones.
                foreach (var token in r.Tokens)
                {
                    if (switches.Contains(token.Value, StringComparer.Ordinal))
                        r.AddError($"{option.Name} needs a value, but \"{token.Value}\" is a switch (give a file so named as ./{token.Value}).");
                }
            });
        }

        // The description carries InputScript.FormatHelp, which is the "format above" that the
        // help of --input points to. An option declared earlier is recognised only once it is
        // listed in this initializer.
        var root = new RootCommand("Emberline: a snake arcade game.\n\nThe log of each session goes to " + LogPlace
            + " (the last " + LogFile.KeptRuns.ToString(CultureInfo.InvariantCulture) + " sessions are kept); warnings and errors also reach the console.\n\n" + InputScript.FormatHelp)
        {
            store, seed, fullscreen, quick, frames, screenshot, input, record, mute, verbose, stats, width, height, demo,
            uncapped, autopilot, warp, noEffects, effectsStorm, tail, careless, shotWhen,
        };

        // RootCommand brings its own version option; its action is swapped so that --version
        // prints BuildInfo's wording and not the library's.
        foreach (var option in root.Options)
        {
            if (option is VersionOption version)
                version.Action = new PrintVersion();
        }

        // Runs the converters and validators, but no action: help and version print only at Invoke
        // below.
        ParseResult result = root.Parse(args);
        // All the errors are printed, so several bad switches can be corrected in one go.
        if (result.Errors.Count > 0)
        {
            foreach (var e in result.Errors)
                stderr.WriteLine($"emberline: {e.Message}");
            stderr.WriteLine("Try --help.");
            exitCode = BadUsage;
            return null;
        }
        // An ordinary run has no action and goes on below. For help or version, Invoke prints to
        // the writers the caller passed in, and its result becomes the exit code.
        if (result.Action is not null && result.GetResult(root) is not null && IsHelp(args))
        {
            exitCode = result.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr });
            return null;
        }

        // Stays null without --input. The script is loaded here and not in the validator so that
        // the loaded object can be handed on in the options.
        InputScript? script = null;
        if (result.GetValue(input) is string inputPath)
        {
            try
            {
                script = InputScript.Load(inputPath);
            }
            catch (FormatException e)
            {
                stderr.WriteLine($"emberline: --input: {e.Message}");
                exitCode = BadUsage;
                return null;
            }
        }

        // Without --store the default file is checked the same way: a data folder that cannot be
        // written is better told now than found out at the first save.
        if (result.GetValue(store) is null && FileStore.DefaultPathOrNull() is null)
        {
            stderr.WriteLine($"emberline: the save file: {FileStore.NoHome}; give one with --store PATH.");
            exitCode = BadUsage;
            return null;
        }
        // Must follow the test above: DefaultPath is asked only once DefaultPathOrNull has shown
        // that there is a default.
        if (result.GetValue(store) is null && FileStore.CheckPath(FileStore.DefaultPath()) is { } defaultProblem)
        {
            stderr.WriteLine($"emberline: the save file: {defaultProblem}; choose another with --store PATH.");
            exitCode = BadUsage;
            return null;
        }

        exitCode = 0;
        // Read once, so that Seed and SeedGiven agree. A random seed lies between 0 and
        // 2147483646, since the upper bound of GetInt32 is exclusive.
        ulong? givenSeed = result.GetValue(seed);
        // Frames is null when the switch is absent, because GetValue alone would say 0. SizeGiven
        // is true for an explicit "--width 1280" even though that equals the default. Warp is cut
        // to the length of the run: "--warp 500 --frames 300" gives 300, and without --frames it
        // stays 500. The "!.Value" on screenshots and moments holds because their validators have
        // already accepted the same text.
        return new HostOptions
        {
            StorePath = result.GetValue(store),
            // A different game each launch unless a seed is given; the seed is printed by --stats and
            // written into a --record file, so any run can be played again.
            Seed = givenSeed ?? (ulong)System.Security.Cryptography.RandomNumberGenerator.GetInt32(int.MaxValue),
            SeedGiven = givenSeed is not null,
            RecordPath = result.GetValue(record),
            Fullscreen = result.GetValue(fullscreen),
            Quick = result.GetValue(quick),
            Frames = result.GetResult(frames) is null ? null : result.GetValue(frames),
            Screenshots = (result.GetValue(screenshot) ?? []).Select(s => ParseScreenshot(s, out _)!.Value).ToArray(),
            Input = script,
            Mute = result.GetValue(mute),
            Stats = result.GetValue(stats),
            Verbose = result.GetValue(verbose),
            SizeGiven = result.GetResult(width) is { Implicit: false } || result.GetResult(height) is { Implicit: false },
            Width = result.GetValue(width),
            Height = result.GetValue(height),
            Demo = result.GetValue(demo),
            Uncapped = result.GetValue(uncapped),
            Autopilot = result.GetValue(autopilot),
            // Frames past the end of the run are never reached: a warp beyond --frames stops there.
            Warp = Math.Min(Math.Max(0L, result.GetValue(warp)), result.GetResult(frames) is null ? long.MaxValue : result.GetValue(frames)),
            NoEffects = result.GetValue(noEffects),
            EffectsStorm = result.GetValue(effectsStorm),
            Tail = Math.Clamp(result.GetValue(tail), 0, 2000),
            AutopilotCareless = result.GetValue(careless),
            MomentShots = (result.GetValue(shotWhen) ?? []).Select(s => MomentShots.Parse(s, out _)!.Value).ToArray(),
        };
    }

    /// <summary>
    /// Has the shape of the TryParse overloads that take a style and a culture, so int, long and
    /// ulong can share Whole.
    /// </summary>
    private delegate bool TryParser<T>(string? s, NumberStyles style, IFormatProvider? provider, out T value);

    /// <summary>A whole number in plain digits, or one message that says what was expected (no type names).</summary>
    private static T Whole<T>(ArgumentResult r, string name, string expected, TryParser<T> parse) where T : struct
    {
        // A missing token counts as empty text, which does not parse and so ends in the message
        // below.
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // The style allows a sign but no spaces, separators, decimals or exponents, so "1e3" and
        // "12.5" fail, as does a number too large for T. "+5" would parse and is refused by the
        // second test; "-5" passes for signed types and is left to the range validators.
        if (parse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out T value) && !text.StartsWith('+'))
            return value;
        r.AddError($"{name} must be {expected}, got \"{text}\".");
        // Never reaches the options: the error just added makes Parse return null.
        return default;
    }

    /// <summary>Where a recording goes: a file (new or replaced) in a folder that exists.</summary>
    internal static string? CheckRecordPath(string path)
    {
        // Returns null when the path will do, else a phrase without a final full stop, which the
        // caller adds.
        if (string.IsNullOrWhiteSpace(path))
            return "the path is empty";
        // A trailing slash means a folder even when nothing exists there yet.
        if (Directory.Exists(path) || path.EndsWith('/'))
            return $"\"{path}\" is a folder; give the path of a file";
        // Made absolute first, so that a bare "run.txt" yields the current folder to check and not
        // an empty name.
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (folder is not null && !Directory.Exists(folder))
            return $"the folder \"{folder}\" does not exist";
        // Asked before the file is opened, since opening something like a named pipe for writing
        // can wait for a reader.
        if (FileKind.Of(full) is { } kind && kind != FileKind.Regular)
            return $"\"{path}\" is {FileKind.Describe(kind)}, not a file";
        // Tried now, with the first block of a recording, so a folder that cannot be written or a full
        // disk is told before the game starts rather than as a crash at its first frame.
        bool existed = File.Exists(full);
        try
        {
            // An existing file is opened without being cut short, and nothing is written to it, so
            // its contents survive the check. CreateNew fails, and does not overwrite, if the file
            // has appeared meanwhile.
            using (var probe = new FileStream(full, existed ? FileMode.Open : FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite))
            {
                if (!existed)
                {
                    probe.Write(new byte[4096]);
                    // Forces the block out to the disk, so that lack of space shows here and not
                    // at some later write.
                    probe.Flush(flushToDisk: true);
                }
            }
            // Comes after the using block has closed the file; the check leaves no new file
            // behind.
            if (!existed)
                File.Delete(full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A failed write can leave a partial file. If removing it fails too, that second error
            // is dropped so the first one is reported.
            if (!existed)
            {
                try
                {
                    File.Delete(full);
                }
                catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
                {
                }
            }
            // The system's message goes inside brackets, so its own full stop is cut.
            return $"cannot write \"{path}\" ({e.Message.TrimEnd('.')})";
        }
    }

    /// <summary>A value that does not even convert is reported by the parser itself; validators skip it.</summary>
    private static bool TryValue<T>(OptionResult r, out T? value)
    {
        try
        {
            // Throws InvalidOperationException when the text did not convert; that becomes false,
            // and the validator adds no second message.
            value = r.GetValueOrDefault<T>();
            return true;
        }
        catch (InvalidOperationException)
        {
            value = default;
            return false;
        }
    }

    /// <summary>--version says the game's version and build as <see cref="BuildInfo"/> words them.</summary>
    private sealed class PrintVersion : System.CommandLine.Invocation.SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            // Output is the stdout writer that Parse put into the configuration.
            parseResult.InvocationConfiguration.Output.WriteLine(BuildInfo.Line);
            return 0;
        }
    }

    /// <summary>
    /// Covers --version as well, since both print and end the run the same way.
    /// </summary>
    private static bool IsHelp(string[] args) =>
        args.Any(a => a is "--help" or "-h" or "-?" or "--version");

    /// <summary>
    /// Both bounds are allowed: a width of 160 passes and 159 is refused.
    /// </summary>
    private static void CheckSize(OptionResult r, string name, int min, int max)
    {
        if (!TryValue(r, out int v))
            return;
        if (v < min || v > max)
            r.AddError($"{name} must be between {min.ToString(CultureInfo.InvariantCulture)} and {max.ToString(CultureInfo.InvariantCulture)} pixels, got {v.ToString(CultureInfo.InvariantCulture)}.");
    }

    /// <summary>"FRAME:PATH" to a request; null with a message when the frame or the folder is wrong.</summary>
    public static ScreenshotRequest? ParseScreenshot(string text, out string? error)
    {
        // Splits at the first colon, so the path may hold colons of its own: "299:C:\shot.png"
        // gives frame 299 and "C:\shot.png".
        int colon = text.IndexOf(':');
        // Catches a missing colon (-1), an empty frame (0) and an empty path (colon last).
        if (colon <= 0 || colon == text.Length - 1)
        {
            error = $"--screenshot expects FRAME:PATH (for example 299:shot.png), got \"{text}\".";
            return null;
        }
        // NumberStyles.None takes digits only, so "-1", "+1" and " 1" fail, as does a number too
        // large for a long.
        if (!long.TryParse(text.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out long frame))
        {
            error = $"--screenshot: the frame must be a whole number from 0, got \"{text[..colon]}\".";
            return null;
        }
        string path = text[(colon + 1)..];
        // The full path is used only to find the folder; the request keeps the path as typed.
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null && !Directory.Exists(folder))
        {
            error = $"--screenshot: the folder \"{folder}\" does not exist.";
            return null;
        }
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            error = $"--screenshot: the picture is saved as PNG; name it *.png, got \"{path}\".";
            return null;
        }
        error = null;
        return new ScreenshotRequest(frame, path);
    }
}
