using System.Globalization;
using Tower.Game;
using Tower.KillTrials;

// Kill trials: a child plays the game headless and is killed (SIGKILL) in the middle of its work.
//   Tower.KillTrials buy <data folder> <server address>
//       signs in, starts the run, buys "攻击 +5" in the store, prints "asked" once the request is out, plays on until killed
//   Tower.KillTrials save <data folder>
//       starts the run and saves every slot and record again and again, printing "saving N", until killed
//   Tower.KillTrials trials [N] [--seed S]
//       N kill trials of each (default 30) and what the next start found; exit code 1 when anything was lost
const string Usage = "usage: Tower.KillTrials buy <data folder> <server> | save <data folder> | trials [N] [--seed S]";
var patience = TimeSpan.FromSeconds(60);

switch (args)
{
    case ["buy", var data, var server]:
    {
        var game = new HeadlessGame(data, server);
        game.StartRun();
        if (!game.SignIn(patience) || !game.Buy(patience))
        {
            Console.Error.WriteLine("the trial account could not sign in or the store listed nothing");
            return 1;
        }
        Console.WriteLine("asked");
        game.Until(() => false, TimeSpan.FromMinutes(10));
        return 0;
    }
    case ["save", var data]:
    {
        var game = new HeadlessGame(data, null);
        game.StartRun();
        var save = SaveManager.Instance!;
        string[] slots = { SaveManager.AutoSaveSlot, "fastsave", "save1", "save2" };
        for (int n = 1; ; n++)
        {
            Console.WriteLine("saving " + n.ToString(CultureInfo.InvariantCulture));
            foreach (var slot in slots) save.SaveFile(slot);
            save.Rename("save2", "第" + n.ToString(CultureInfo.InvariantCulture) + "次");
            save.SaveSetting(new SaveSettingInfo { musicVolume = n % 10 / 10f, soundVolume = 0.5f });
            save.SaveAchievement();
            save.SaveLoginInfo();
            game.Runner.Frame();
        }
    }
    case ["trials", ..]:
    {
        int n = args.Length > 1 && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var count) ? count : 30;
        int seed = Array.IndexOf(args, "--seed") is var i and >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : 1;
        return new Trials(seed).Run(n);
    }
    default:
        Console.Error.WriteLine(Usage);
        return 2;
}
