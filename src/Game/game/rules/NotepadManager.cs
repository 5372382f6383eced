using System.Globalization;
using Tower.Platform;

namespace Tower.Game;

/// <summary>
/// The notepad's unlocked pages for the run, in the order the story unlocked them. After start-up the
/// list is the saved run's own list, so every page unlocked is part of the next save.
/// </summary>
public sealed class NotepadManager : Component
{
    public const int NotepadItem = 10012;

    private static NotepadManager? _instance;

    public static NotepadManager? Instance => _instance.IsAlive() && _instance.Host == Host.CurrentOrNull ? _instance : null;

    public List<int> activeIndexes = new();

    protected override void OnCreate() => _instance = this;

    /// <summary>The pages become the loaded run's list itself (a new run's is empty).</summary>
    public void Init()
    {
        var save = SaveManager.Instance;
        if (save is null)
        {
            Host.Log.Error("NotepadManager: no save manager; the pages start empty and are not saved");
            activeIndexes = new List<int>();
            return;
        }
        activeIndexes = save.LoadNotepad();
    }

    /// <summary>Unlocks a page; called by story blocks. Without the notepad in the bag the page is lost.</summary>
    public void Add(int index)
    {
        Host.Log.Error(LogLine(index, false));
        if ((BagManager.Instance?.GetItem(NotepadItem) ?? 0) <= 0 || activeIndexes.Contains(index)) return;
        activeIndexes.Add(index);
        Host.Log.Error(LogLine(index, true));
    }

    /// <summary>What <see cref="Add"/> logs, at error level: "add 3" as it is asked, "add 3 ok" once the page is recorded.</summary>
    public static string LogLine(int index, bool recorded) =>
        "add " + index.ToString(CultureInfo.InvariantCulture) + (recorded ? " ok" : "");
}
