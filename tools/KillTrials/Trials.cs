/*
 * Measures what survives when the game's process is killed in the middle of its work. Run does the
 * save trials and then the purchase trials, each trial on its own temporary folder. The child is
 * this same assembly started with "save" or "buy", and a line on its output tells the parent when
 * the random wait before the kill begins. Afterwards the parent opens the folder in its own
 * process, through SaveStore and HeadlessGame, and counts what is missing or doubled.
 */
using System.Diagnostics;
using System.Globalization;
using Tower.AccountServer;
using Tower.Framework;
using Tower.Game;
using Tower.Platform;
using Tower.Platform.Storage;

namespace Tower.KillTrials;

/// <summary>
/// Runs the kill trials: each starts a child on a fresh data folder, kills it at a random moment of its work, and
/// then starts the game on that folder again to see what was kept.
/// </summary>
public sealed class Trials(int seed)
{
    private static readonly TimeSpan patience = TimeSpan.FromSeconds(60);
    /// <summary>
    /// How long the server holds back the store's reply. The kill comes 0 to 799 ms after "asked",
    /// twice this span, so it can land before the reply as well as after it.
    /// </summary>
    private static readonly TimeSpan purchaseDelay = TimeSpan.FromMilliseconds(400);
    private const int StartGems = 300;
    /// <summary>
    /// One generator serves both kinds of trial, so the waits a purchase trial gets depend on how
    /// many save trials ran before it.
    /// </summary>
    private readonly Random random = new(seed);

    /// <summary>
    /// Returns the process's exit code: 0 only when none of the four loss counts is above zero. The
    /// files read, gems taken and effects given are printed but do not decide it.
    /// </summary>
    public int Run(int n)
    {
        var (saveFiles, unreadable, lostRuns) = SaveTrials(n);
        Console.WriteLine($"save kills: {n} trials, {saveFiles} files read back, {unreadable} unreadable, {lostRuns} runs not continued");
        var (taken, given, lost, twice) = PurchaseTrials(n);
        Console.WriteLine($"purchase kills: {n} trials (reply {purchaseDelay.TotalMilliseconds:0} ms late), gems taken in {taken}, " +
                          $"effect in the save in {given}, taken without the effect {lost}, given twice {twice}");
        return unreadable + lostRuns + lost + twice == 0 ? 0 : 1;
    }

    /// <summary>
    /// Files counts the files that existed and were probed, Unreadable those that failed plus the
    /// damaged ones found, and LostRuns the trials whose next start did not continue the run.
    /// </summary>
    private (int Files, int Unreadable, int LostRuns) SaveTrials(int n)
    {
        int files = 0, unreadable = 0, lostRuns = 0;
        for (int t = 0; t < n; t++)
        {
            var data = NewFolder();
            var child = Child("save", data);
            // The child prints "saving N" before round N begins, so at "saving 3" two full rounds
            // are done and the kill falls in the third round or later.
            Expect(child, "saving 3");
            Thread.Sleep(random.Next(0, 150));
            Kill(child);

            var log = new Log(false, null);
            var store = new SaveStore(data, log: log);
            var password = GameSettings.Current.LoginPassword;
            // Each file comes with a key to look for in it. A slot added to the child's loop is
            // checked only when it is listed here as well.
            var checks = new (SaveFileSettings File, string Key)[]
            {
                (SaveManager.LiveFile, SaveManager.SaveKey),
                (new SaveFileSettings("save/" + SaveManager.AutoSaveSlot), SaveManager.SaveKey),
                (new SaveFileSettings("save/fastsave"), SaveManager.SaveKey),
                (new SaveFileSettings("save/save1"), SaveManager.SaveKey),
                (new SaveFileSettings("save/save2"), SaveManager.SaveKey),
                (SaveManager.Record(SaveManager.SettingFile), "musicVolume"),
                (SaveManager.Record(SaveManager.LoginFile, password), "uid"),
            };
            foreach (var (file, key) in checks)
            {
                // A file that is not there is skipped and counts neither as read nor as
                // unreadable.
                if (!store.FileExists(file).ValueOr(false)) continue;
                files++;
                if (!store.KeyExists(key, file).Ok) unreadable++;
            }
            // Counted before the game starts on the folder, so the figure leaves out anything that
            // start would add.
            unreadable += Directory.GetFiles(data, "*.damaged-*", SearchOption.AllDirectories).Length;

            var game = new HeadlessGame(data, null);
            game.StartRun();
            // The pattern also fails when there is no SaveManager at all, so a run counts as
            // continued only with an instance, an old game and no problem reported.
            if (SaveManager.Instance is not { isNewGame: false, Problem: null }) lostRuns++;
            Delete(data);
        }
        return (files, unreadable, lostRuns);
    }

    /// <summary>
    /// Taken and Given add up purchases, while Lost and Twice count trials. One trial can be in
    /// both: paid 1, effect 0 after the first start and 1 after the second.
    /// </summary>
    private (int Taken, int Given, int Lost, int Twice) PurchaseTrials(int n)
    {
        int taken = 0, given = 0, lost = 0, twice = 0;
        for (int t = 0; t < n; t++)
        {
            using var server = AccountServerStandIn.Start();
            // Gems and delay must be set before the child starts, because it signs in and buys
            // without waiting for the parent.
            server.GiveNewAccounts(StartGems);
            server.DelayReplies("/api/storeBuy", purchaseDelay);
            var data = NewFolder();
            var child = Child("buy", data, server.BaseAddress);
            Expect(child, "asked");
            Thread.Sleep(random.Next(0, (int)purchaseDelay.TotalMilliseconds * 2));
            Kill(child);
            // What the server was asked it finishes on its own.
            Thread.Sleep(purchaseDelay + TimeSpan.FromMilliseconds(300));

            // The child is gone, so its account is known only from the login record it left on
            // disk.
            var uid = new SaveStore(data).Load<int>("uid", SaveManager.Record(SaveManager.LoginFile, GameSettings.Current.LoginPassword)).Value;
            // One purchase is reckoned at 50 gems: a balance of 250 gives (300 - 250) / 50 = 1. An
            // account the server has no balance for counts as having paid nothing.
            int paid = (StartGems - (server.GemsOf(uid) ?? StartGems)) / 50;
            // Started twice on purpose: the first start settles a pending purchase, and the second
            // must find the same effect, or it was applied again.
            int first = EffectAfterStart(data, server);
            int second = EffectAfterStart(data, server);
            taken += paid;
            given += first;
            if (first < paid) lost++;
            if (first > paid || second != first) twice++;
            Delete(data);
        }
        return (taken, given, lost, twice);
    }

    /// <summary>Starts the run on the folder, lets the configuration settle what is pending, and counts the "攻击 +5" in the saved run.</summary>
    private static int EffectAfterStart(string data, AccountServerStandIn server)
    {
        var game = new HeadlessGame(data, server.BaseAddress);
        game.StartRun();
        var save = SaveManager.Instance!;
        // Waits until the account is signed in, its gems agree with the server's and no purchase
        // intent is left. Running out of time does not throw; the count then goes by what the save
        // holds.
        game.Until(() => GlobalData.Instance.uid > 0 && GlobalData.Instance.GEM == server.GemsOf(GlobalData.Instance.uid)
                         && save.LoadPurchaseIntents().Count == 0, TimeSpan.FromSeconds(10));
        game.Runner.Frames(3);
        // With no saved run the starting attack stands in, which gives 0. Otherwise each 5 points
        // above the start are one purchase: 10 points more give 2.
        var attr = save.LoadSaveFileInfo(null)?.ATK ?? GameManager.ClassicStart.ATK;
        return (attr - GameManager.ClassicStart.ATK) / 5;
    }

    private static string NewFolder()
    {
        var d = Path.Combine(Path.GetTempPath(), "tower-kill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    private static void Delete(string folder)
    {
        // A folder that cannot be removed stays behind in the temporary directory rather than
        // ending the trials.
        try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static Process Child(params string[] args)
    {
        // Prefers the dotnet host named by the environment and falls back to the one on the search
        // path. Arguments go through ArgumentList, so a folder with spaces stays one argument.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var psi = new ProcessStartInfo(dotnet) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(typeof(Trials).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi) ?? throw new InvalidOperationException("the child did not start");
    }

    /// <summary>Waits for the child to say a line; throws with what it said on its error output when it does not.</summary>
    public static void Expect(Process child, string line)
    {
        // The deadline covers all lines together, so a child that keeps printing other lines
        // cannot stretch the wait. A null line means that its output has ended.
        var end = DateTime.UtcNow + patience;
        while (DateTime.UtcNow < end)
        {
            var next = child.StandardOutput.ReadLineAsync();
            if (!next.Wait(end - DateTime.UtcNow)) break;
            if (next.Result is null) break;
            if (next.Result == line) return;
        }
        Kill(child);
        throw new InvalidOperationException($"the child never said \"{line}\": {child.StandardError.ReadToEnd()}");
    }

    /// <summary>SIGKILL: no quit steps, no flush, as a kill -9 from outside.</summary>
    public static void Kill(Process child)
    {
        try
        {
            if (!child.HasExited) child.Kill(entireProcessTree: true);
            // Waiting for the exit matters: the caller opens the data folder next, and the dying
            // process must no longer be writing there.
            child.WaitForExit();
        }
        finally { child.Dispose(); }
    }

    public override string ToString() => "kill trials, seed " + seed.ToString(CultureInfo.InvariantCulture);
}
