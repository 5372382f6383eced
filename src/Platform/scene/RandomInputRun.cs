using System.Numerics;

namespace Tower.Platform;

/// <summary>
/// Plays a host with random input, as a careless player would, frame after frame: keys pressed and held, taps,
/// drags and the wheel anywhere on the design screen, typed text, uneven frame times; each frame is drawn too.
/// Counts the errors the log gets and the exceptions that escape the frame. The same seed plays the same game.
/// </summary>
public sealed class RandomInputRun
{
    /// <summary>What a run met: frames played, error lines logged, exceptions escaped, and the first of them.</summary>
    public sealed record Summary(int Frames, int Errors, int Exceptions, IReadOnlyList<string> FirstProblems, bool Quit)
    {
        public bool Clean => Errors == 0 && Exceptions == 0;

        public override string ToString() => $"frames {Frames}, errors {Errors}, exceptions {Exceptions}" + (Quit ? " (the game quit)" : "");
    }

    private const int KeptProblems = 10;
    // Keys the game and its screens react to come up far more often than the rest.
    private static readonly Key[] Common =
    {
        Key.Up, Key.Down, Key.Left, Key.Right, Key.W, Key.A, Key.S, Key.D, Key.Return, Key.Space, Key.Escape, Key.T,
    };
    private static readonly Key[] All = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private const string Typing = "勇者塔层存档abcXYZ0123 ，。！?";

    private readonly Host host;
    private readonly Random random;
    private readonly Dictionary<Key, int> held = new();
    private readonly List<Key> releasing = new();
    private int pointerFrames;
    private Vector2 pointer;
    private Vector2 drag;

    /// <param name="notAnError">Error lines that are no fault (the game's own notes at error level); not counted.</param>
    public RandomInputRun(Host host, int seed, Func<string, bool>? notAnError = null)
    {
        this.host = host;
        random = new Random(seed);
        this.notAnError = notAnError ?? (_ => false);
    }

    private readonly Func<string, bool> notAnError;

    /// <summary>Plays up to <paramref name="frames"/> frames; stops early when the game quits.</summary>
    public Summary Run(int frames)
    {
        int errors = 0, exceptions = 0, played = 0;
        var problems = new List<string>();
        void Note(string what)
        {
            if (problems.Count < KeptProblems) problems.Add($"frame {played}: {what}");
        }
        void OnLog(LogLevel level, string text)
        {
            if (level != LogLevel.Error || notAnError(text)) return;
            errors++;
            Note(text);
        }
        host.Log.Written += OnLog;
        try
        {
            for (; played < frames && !host.QuitRequested; played++)
            {
                Feed();
                try
                {
                    host.Step(Delta());
                    host.Render.Build();
                }
                catch (Exception e)
                {
                    exceptions++;
                    Note(e.ToString());
                }
            }
        }
        finally { host.Log.Written -= OnLog; }
        return new Summary(played, errors, exceptions, problems, host.QuitRequested);
    }

    /// <summary>Mostly a steady 60 a second, now and then a slow frame that calls for several fixed ticks.</summary>
    private float Delta() => random.Next(20) switch
    {
        0 => 0.1f,
        1 => 1f / 30f,
        2 => 1f / 144f,
        _ => 1f / 60f,
    };

    private void Feed()
    {
        var input = host.Input;
        // Held keys count down and are let go.
        releasing.Clear();
        foreach (var (k, left) in held) if (left <= 1) releasing.Add(k);
        foreach (var k in releasing)
        {
            held.Remove(k);
            input.SetKey(k, false);
        }
        foreach (var k in held.Keys.ToArray()) held[k]--;
        if (random.Next(8) == 0)
        {
            var k = random.Next(4) == 0 ? All[random.Next(All.Length)] : Common[random.Next(Common.Length)];
            if (!held.ContainsKey(k))
            {
                held[k] = random.Next(1, 25);
                input.SetKey(k, true);
            }
        }

        // The pointer: a tap or a drag somewhere, held a few frames.
        if (pointerFrames > 0)
        {
            pointer += drag;
            input.PointerPosition = host.Screen.DesignToWindow(pointer);
            if (--pointerFrames == 0) input.SetPointerButton(false);
        }
        else if (random.Next(6) == 0)
        {
            pointer = new Vector2(random.NextSingle() * Screen.DesignWidth, random.NextSingle() * Screen.DesignHeight);
            drag = random.Next(4) == 0 ? new Vector2(random.NextSingle() * 60 - 30, random.NextSingle() * 60 - 30) : Vector2.Zero;
            pointerFrames = random.Next(1, 12);
            input.PointerPosition = host.Screen.DesignToWindow(pointer);
            input.SetPointerButton(true);
        }
        else if (random.Next(3) == 0)
            input.PointerPosition = host.Screen.DesignToWindow(new Vector2(random.NextSingle() * Screen.DesignWidth, random.NextSingle() * Screen.DesignHeight));

        if (random.Next(60) == 0) input.AddWheel(random.Next(2) == 0 ? 1 : -1);
        if (random.Next(40) == 0)
            for (int i = random.Next(1, 5); i > 0; i--) input.AddTyped(Typing[random.Next(Typing.Length)]);
    }
}
