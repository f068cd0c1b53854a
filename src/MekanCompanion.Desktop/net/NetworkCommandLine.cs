/*
 * Declares three command-line options, registers them on a root command, and turns a parse result
 * into plain values. The option objects are both the definitions and the keys for reading, so the
 * instance that ran AddTo must also be the one asked for the values afterwards. A bad port or a
 * clash with a window-only option is recorded as a parse error, not thrown.
 */
using System.CommandLine;
using System.Globalization;

namespace MekanCompanion.Desktop.Net;

/// <summary>The command-line options for serving the network: a configuration file and running without a window.</summary>
public sealed class NetworkCommandLine
{
    private readonly Option<string?> network = new("--network")
    {
        Description = "Add the IP connections of this JSON file to the app (format in the README); the IP transport stays off without one",
        HelpName = "FILE",
    };

    private readonly Option<bool> headless = new("--headless")
    {
        Description = "Run the app without a window (the playroom and the network as usual) until Ctrl-C or --frames N",
    };

    private readonly Option<int?> console = new("--console")
    {
        Description = "Take toy commands as lines of text on 127.0.0.1:PORT (0: a free port, printed at start); "
            + "try nc 127.0.0.1 PORT and type help (commands in the README)",
        HelpName = "PORT",
        CustomParser = r =>
        {
            // Anything but exactly one token becomes empty text, which fails the parse below and
            // so ends in the error message.
            var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : string.Empty;
            // NumberStyles.None admits digits only, so "-1" fails to parse and just the upper
            // bound needs testing; "70000" parses but fails that bound.
            if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n <= 65535)
            {
                return n;
            }

            r.AddError("--console takes a port number from 0 (a free one) to 65535, not '" + text + "'");
            return null;
        },
    };

    /// <summary>Adds the options and their checks to <paramref name="root"/>.</summary>
    public void AddTo(RootCommand root, params Option[] windowOnly)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(windowOnly);
        root.Options.Add(network);
        root.Options.Add(headless);
        root.Options.Add(console);
        root.Validators.Add(r =>
        {
            foreach (var o in windowOnly)
            {
                // Implicit results come from defaults, so an option counts here only when the user
                // typed it.
                if (r.GetValue(headless) && r.GetResult(o) is { Implicit: false })
                {
                    r.AddError("--headless has no window, so it cannot take " + o.Name);
                }
            }
        });
    }

    /// <summary>
    /// A relative path is resolved against the current directory at the time of this call.
    /// </summary>
    public string? NetworkFile(ParseResult parse) => parse?.GetValue(network) is { } path ? Path.GetFullPath(path) : null;

    public bool Headless(ParseResult parse) => parse?.GetValue(headless) == true;

    /// <summary>
    /// Null means the option was not given, while 0 asks for a free port, so callers must keep the
    /// two apart.
    /// </summary>
    public int? ConsolePort(ParseResult parse) => parse?.GetValue(console);
}
