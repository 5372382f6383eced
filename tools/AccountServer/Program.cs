/*
 * Parses the command line, starts the server, applies the chosen faults and then waits for Ctrl+C.
 * Except for the port, options become actions kept in a list, because the server they act on
 * exists only after the whole line has been accepted. The exit code is 0 after help or a normal
 * stop, 1 when the port cannot be opened and 2 for a bad argument.
 */
using System.Globalization;

namespace Tower.AccountServer;

/// <summary>Runs the stand-in for manual play: point the game at it with --server.</summary>
public static class Program
{
    private const string Usage = """
        Tower.AccountServer: the account server's loopback stand-in.

          --port N               listen on 127.0.0.1:N (default 8080; 0 picks a free port)
          --start-gems N         new accounts start with N gems (default 0)
          --verify VERIFIER      switch the minors' gate on: "taptap" (the platform's kit) or "own" (the game's identity screen)
          --fail PATH=CODE[:MSG] refuse PATH with this code and message
          --status PATH=STATUS   answer PATH with this HTTP status and no body
          --delay PATH=MS        answer PATH this many milliseconds late
          --broken PATH=KIND     answer PATH with a broken body: "text" (not JSON) or "empty"
          --reverse PATH=N       hold replies of PATH until N wait, then send them last first
          --help                 this list

        PATH is a path such as /api/appInit2, or /pic/rec.png for the served picture.
        Stop it with Ctrl+C.
        """;

    public static int Main(string[] args)
    {
        int port = 8080;
        var setup = new List<Action<AccountServerStandIn>>();
        for (int i = 0; i < args.Length; i++)
        {
            var flag = args[i];
            if (flag is "--help" or "-h")
            {
                Console.WriteLine(Usage);
                return 0;
            }
            // The name is checked before the value is fetched, so an unknown option in last place
            // is reported as unknown and not as lacking a value.
            if (flag is not ("--port" or "--start-gems" or "--verify" or "--fail" or "--status" or "--delay" or "--broken" or "--reverse")) return Bad($"unknown option {flag}");
            if (i + 1 >= args.Length) return Bad($"{flag} needs a value");
            var value = args[++i];
            if (flag == "--port")
            {
                // NumberStyles.None admits digits only, so a minus sign already fails the parse
                // and just the upper limit is left to test.
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out port) || port > 65535) return Bad($"bad port {value}");
                continue;
            }
            if (flag == "--verify")
            {
                var verifier = value;
                setup.Add(server => server.AddToReplies("/api/appInit2",
                    new System.Text.Json.Nodes.JsonObject
                    {
                        ["configs"] = new System.Text.Json.Nodes.JsonObject { ["idCardVerify"] = true, ["idCardVerifyPlatform"] = verifier },
                    }.ToJsonString()));
                continue;
            }
            if (flag == "--start-gems")
            {
                if (Number(value) is not int gems) return Bad($"bad gem count {value}");
                setup.Add(server => server.GiveNewAccounts(gems));
                continue;
            }
            int eq = value.IndexOf('=');
            // The first '=' splits, so "/api/x=500:a=b" gives the path "/api/x" and the argument
            // "500:a=b"; a path can therefore not contain '='.
            if (eq <= 0 || !value.StartsWith('/')) return Bad($"{flag} wants PATH=VALUE, got {value}");
            var path = value[..eq];
            var arg = value[(eq + 1)..];
            // A value that fails its guard falls through to null, so "--status /a=99" and
            // "--reverse /a=1" both end in the error below.
            Action<AccountServerStandIn>? step = flag switch
            {
                "--fail" => FailStep(path, arg),
                "--status" when Number(arg) is int s and >= 100 and <= 599 => server => server.AnswerStatus(path, s),
                "--delay" when Number(arg) is int ms => server => server.DelayReplies(path, TimeSpan.FromMilliseconds(ms)),
                "--broken" when arg is "text" => server => server.BreakReplies(path, BrokenReply.NotJson),
                "--broken" when arg is "empty" => server => server.BreakReplies(path, BrokenReply.Empty),
                "--reverse" when Number(arg) is int n and >= 2 => server => server.ReverseReplies(path, n),
                _ => null,
            };
            if (step is null) return Bad($"cannot understand {flag} {value}");
            setup.Add(step);
        }

        AccountServerStandIn server;
        try { server = AccountServerStandIn.Start(port); }
        catch (System.Net.HttpListenerException e)
        {
            Console.Error.WriteLine($"Tower.AccountServer: cannot listen on 127.0.0.1:{port}: {e.Message}");
            return 1;
        }
        using var _ = server;
        server.Log = line => Console.WriteLine("[AccountServer] " + line);
        // Steps run in command line order.
        foreach (var step in setup) step(server);
        Console.WriteLine($"[AccountServer] listening on {server.BaseAddress}");

        using var stop = new ManualResetEventSlim();
        // Cancelling the key press keeps the runtime from ending the process at once, so the wait
        // returns, the server is disposed and Main returns 0.
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Set(); };
        stop.Wait();
        return 0;
    }

    private static Action<AccountServerStandIn>? FailStep(string path, string arg)
    {
        // "5:a:b" gives code 5 and message "a:b", "5:" an empty message, and "5" alone the default
        // one. Code 0 is rejected.
        int colon = arg.IndexOf(':');
        var code = Number(colon < 0 ? arg : arg[..colon]);
        if (code is not int c || c == 0) return null;
        var msg = colon < 0 ? "请求被拒绝" : arg[(colon + 1)..];
        return server => server.FailWith(path, c, msg);
    }

    /// <summary>
    /// Null for anything but plain digits that fit an int, so callers never see a negative number.
    /// </summary>
    private static int? Number(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;

    /// <summary>
    /// Returns the exit code so that a caller can report and leave in one statement.
    /// </summary>
    private static int Bad(string why)
    {
        Console.Error.WriteLine("Tower.AccountServer: " + why);
        Console.Error.WriteLine(Usage);
        return 2;
    }
}
