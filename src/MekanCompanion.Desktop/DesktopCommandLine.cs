/*
 * Turns the process arguments into one DesktopOptions and hands it to the caller's run function,
 * whose result becomes the exit code. Create declares the options, the checks on their values and
 * the action that reads them back; Invoke parses with that command, runs it and adds a closing
 * hint when parsing failed. The option objects are locals of Create, shared by the validator and
 * the action as keys for looking up parsed values. Options for TLS and networking live in two
 * helper objects that must first add themselves to the root command and later read from the same
 * parse. The built-in help is wrapped so that the script step forms follow it.
 */
using System.CommandLine;
using System.Globalization;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using MekanCompanion.Desktop.Panel;
using MekanCompanion.Desktop.Tls;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Script;

namespace MekanCompanion.Desktop;

/// <summary>The command line of the desktop app: its options, their checks and the help text.</summary>
public static class DesktopCommandLine
{
    /// <summary>
    /// Builds the root command; a valid command line calls <paramref name="run"/> with the options
    /// and exits with what it returns. <paramref name="environment"/> reads variables (for the data folder).
    /// </summary>
    public static RootCommand Create(Func<DesktopOptions, int> run, Func<string, string?> environment)
    {
        var ble = new Option<string>("--ble")
        {
            Description = "BLE plugin: 'sim' plays with the virtual toys of the playroom, 'bluez' drives real toys",
            HelpName = "sim|bluez",
            DefaultValueFactory = _ => "sim",
        };
        // Other values become parse errors, so the action further down may treat whatever is not
        // "bluez" as the simulated plugin.
        ble.AcceptOnlyFromAmong("sim", "bluez");
        var classic = new Option<string>("--classic")
        {
            Description = "Classic Bluetooth for the classic link page (Settings): 'sim' talks to the playroom's serial module, "
                + "'serial' to a serial device (a Bluetooth device bound to /dev/rfcommN, or a USB adapter), 'none' to nothing",
            HelpName = "sim|serial|none",
            DefaultValueFactory = _ => "sim",
        };
        classic.AcceptOnlyFromAmong("sim", "serial", "none");
        // Stays null when not given, and the host then falls back to Roster.DEFAULT. The text is
        // not checked here: DesktopHost.Run parses it before a window opens and reports a bad
        // roster itself.
        var roster = new Option<string?>("--roster")
        {
            Description = "The playroom's virtual toys, comma-separated: t (dome mekan), kx (ball mekan), quib, "
                + "phone; add :off for a toy switched off; none for an empty room [default: t,kx,quib,quib]",
            HelpName = "TOYS",
        };
        // The default is worked out through the environment function passed in, so a caller can
        // steer it without touching the real process variables.
        var dataDir = new Option<string>("--data-dir")
        {
            Description = "Folder for the app's files (known mekans and the rest); created if missing",
            HelpName = "DIR",
            DefaultValueFactory = _ => DataFolder.Default(environment),
        };
        var size = new Option<WindowSize>("--size")
        {
            Description = "Window size in pixels",
            HelpName = "WxH",
            DefaultValueFactory = _ => WindowSize.Default,
            CustomParser = r =>
            {
                // Anything but exactly one token is passed on as an empty string, so
                // WindowSize.TryParse alone decides and words the reason in why.
                if (WindowSize.TryParse(r.Tokens.Count == 1 ? r.Tokens[0].Value : string.Empty, out var s, out var why))
                {
                    return s;
                }

                // The recorded error is what stops the run: with it the action is not called, so
                // the default returned next never becomes a window size.
                r.AddError("--size: " + why);
                return default;
            },
        };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in full screen" };
        var noAudio = new Option<bool>("--no-audio") { Description = "Play no sound (the app runs silently)" };
        var msaa = new Option<bool>("--msaa")
        {
            Description = "Smooth the edges of lines and polygons too, by multisampling (pictures smooth their own; slow with software OpenGL)",
        };
        var logLevel = new Option<string>("--log-level")
        {
            Description = "Least severe log lines written to standard error ('info' shows every state change and packet)",
            HelpName = "info|warning|error",
            DefaultValueFactory = _ => "warning",
        };
        logLevel.AcceptOnlyFromAmong("info", "warning", "error");
        // Nullable because absence has a meaning: null lets the app run until something else ends
        // it, while N closes it after frame N.
        var frames = new Option<int?>("--frames")
        {
            Description = "Run N frames, then close (for screenshots and timing)",
            HelpName = "N",
            CustomParser = r => FrameNumber(r, "--frames"),
        };
        var screenshot = new Option<string?>("--screenshot")
        {
            Description = "With --frames: save a PNG of the window after the last frame",
            HelpName = "FILE",
        };
        var timing = new Option<bool>("--timing")
        {
            Description = "Report the median and 95th percentile frame time when the app closes",
        };
        // When not given this stays null and the action turns it into 1, so measuring starts with
        // the first frame.
        var timingFrom = new Option<int?>("--timing-from")
        {
            Description = "With --timing: measure from frame N on (a script reaches the screen to measure first)",
            HelpName = "N",
            CustomParser = r => FrameNumber(r, "--timing-from"),
        };
        var gallery = new Option<bool>("--gallery")
        {
            Description = "Show the art gallery instead of the app: every picture, part model and sound",
        };
        var script = new Option<string?>("--script")
        {
            Description = "Play a file of timed input steps as if a person did them (steps below); "
                + "the mouse, keyboard and gamepad are not read while it plays",
            HelpName = "FILE",
        };

        var root = new RootCommand(
            "Mekan Companion: drive, pair and play with mekan robots and quibs.\n"
            + "With no hardware it opens a playroom of virtual toys beside the app.")
        {
            ble, classic, roster, dataDir, size, fullscreen, noAudio, msaa, logLevel, frames, screenshot, timing, timingFrom, gallery, script,
        };
        // Keep these two instances: the action below asks the same objects for their values,
        // because they hold the options that AddTo registers on the root.
        var tls = new TlsCommandLine();
        tls.AddTo(root);
        var net = new Net.NetworkCommandLine();
        net.AddTo(root, screenshot, gallery, script, size, fullscreen);
        // This check involves two options, so it sits on the root command rather than on either
        // one. The host takes this picture only on the last of N frames; without --frames there is
        // no such frame and the file would silently never be written.
        root.Validators.Add(r =>
        {
            if (r.GetValue(screenshot) is not null && r.GetValue(frames) is null)
            {
                r.AddError("--screenshot needs --frames N (the frame after which the picture is taken)");
            }
        });

        // RootCommand brings its own help option, so it is looked up here and its action wrapped,
        // keeping the library's layout and adding to it.
        foreach (var option in root.Options)
        {
            if (option is HelpOption help && help.Action is HelpAction inner)
            {
                help.Action = new HelpWithScriptSteps(inner);
            }
        }

        // Runs only after a parse without errors, which is why the switches can let their last arm
        // stand for the remaining allowed value. The data folder is made absolute against the
        // current folder, so a relative --data-dir keeps its meaning from here on.
        root.SetAction(parse => run(new DesktopOptions
        {
            Ble = parse.GetValue(ble) == "bluez" ? BlePluginKind.Bluez : BlePluginKind.Sim,
            Classic = parse.GetValue(classic) switch
            {
                "serial" => ClassicPluginKind.Serial,
                "none" => ClassicPluginKind.None,
                _ => ClassicPluginKind.Sim,
            },
            Roster = parse.GetValue(roster),
            DataDir = Path.GetFullPath(parse.GetValue(dataDir)!),
            CacheDir = DataFolder.Cache(environment),
            Size = parse.GetValue(size),
            Fullscreen = parse.GetValue(fullscreen),
            NoAudio = parse.GetValue(noAudio),
            Msaa = parse.GetValue(msaa),
            LogLevel = parse.GetValue(logLevel) switch
            {
                "error" => LogLevel.Error,
                "info" => LogLevel.Info,
                _ => LogLevel.Warning,
            },
            Frames = parse.GetValue(frames),
            Screenshot = parse.GetValue(screenshot),
            Timing = parse.GetValue(timing),
            TimingFrom = parse.GetValue(timingFrom) ?? 1,
            Gallery = parse.GetValue(gallery),
            Script = parse.GetValue(script),
            Tls = tls.Read(parse),
            Network = net.NetworkFile(parse),
            Headless = net.Headless(parse),
            ConsolePort = net.ConsolePort(parse),
        }));
        return root;
    }

    /// <summary>
    /// Shared parser for options that take a frame number. NumberStyles.None allows digits only, so
    /// "+5", " 5" and "1,000" fail; "0" parses but is refused by the lower bound, and a number
    /// above 2147483647 does not fit an int. Each failure records an error, so the null returned
    /// then is not mistaken for an option left out.
    /// </summary>
    private static int? FrameNumber(ArgumentResult r, string option)
    {
        var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : string.Empty;
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1)
        {
            return n;
        }

        r.AddError(option + " takes a whole number of frames, 1 or more, not '" + text + "'");
        return null;
    }

    /// <summary>
    /// Parses <paramref name="args"/> and runs the app, or prints help, the version or what is wrong
    /// with the command line (without the whole help, so the fault stays in sight).
    /// </summary>
    public static int Invoke(
        string[] args,
        Func<DesktopOptions, int> run,
        Func<string, string?> environment,
        TextWriter? output = null,
        TextWriter? error = null)
    {
        var parse = Create(run, environment).Parse(args);
        // The parse carries this action only when the command line is wrong, so a plain --help is
        // not affected.
        if (parse.Action is ParseErrorAction onError)
        {
            onError.ShowHelp = false;
        }

        // Writers left null keep the configuration's own defaults, the console streams; passing
        // them lets a caller capture the text.
        var config = new InvocationConfiguration();
        if (output is not null)
        {
            config.Output = output;
        }

        if (error is not null)
        {
            config.Error = error;
        }

        var code = parse.Invoke(config);
        // Written after the invocation so the hint comes below the library's error messages, and
        // to the same error writer.
        if (parse.Errors.Count > 0)
        {
            (error ?? Console.Error).WriteLine("Run mekan-companion --help for the options.");
        }

        return code;
    }

    /// <summary>The usual help, then the forms of script steps.</summary>
    private sealed class HelpWithScriptSteps(HelpAction inner) : SynchronousCommandLineAction
    {
        /// <summary>
        /// Prints to the output of the current invocation, not straight to the console, so the
        /// added lines land in the same place as the help before them. The exit code is the wrapped
        /// action's.
        /// </summary>
        public override int Invoke(ParseResult parseResult)
        {
            var result = inner.Invoke(parseResult);
            var output = parseResult.InvocationConfiguration.Output;
            output.WriteLine("Script steps (--script): one a line, 'at FRAME STEP', frames counted from 1 and in order;");
            output.WriteLine("'#' starts a comment. Screenshot files are relative to the current folder.");
            // The step forms come from the parser and the toy handler themselves, so a step
            // changed there changes here too. The toy step is appended separately because the host
            // also hands it to the script parser as an extra.
            foreach (var line in ScriptParser.Usage.Append(PlayroomToyHandler.STEP.Usage))
            {
                output.WriteLine("  " + line);
            }

            // With the default roster t,kx,quib,quib this naming gives T1, KX1, Q1 and Q2.
            output.WriteLine("Toy steps name a toy of the playroom (T1, T2 for T-series mekans, KX1 for KX-series, Q1, Q2");
            output.WriteLine("for quibs, counted in roster order) or its address. Actions: " + PlayroomToyHandler.ACTIONS + ".");
            output.WriteLine();
            output.WriteLine("The playroom panel on the right of the window shows the virtual toys; " + PlayroomView.TOGGLE_KEY + " hides and shows it.");
            output.WriteLine();
            output.WriteLine("Example:");
            output.WriteLine("  at 30 click 640 360");
            output.WriteLine("  at 40 key Escape");
            output.WriteLine("  at 60 screenshot menu.png");
            output.WriteLine("  at 90 quit");
            return result;
        }
    }
}
