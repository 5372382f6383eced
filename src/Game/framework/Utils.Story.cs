/*
 * Keeps counts and lists of names in flowchart variables, where they are read back from the stored
 * value on each call. The integer methods fall back to the story manager's flowchart when theirs
 * is null or dead; the list methods use the one passed in.
 */
using Tower.Game;
using Tower.Platform;
using Tower.Platform.Story;

namespace Tower.Framework;

/// <summary>Counters and '|'-joined lists kept in story variables.</summary>
public static partial class Utils
{
    private const char ListSeparator = '|';

    /// <summary>
    /// Still null when there is no manager, so callers check the result.
    /// </summary>
    private static Flowchart? OrBridge(Flowchart? flowChat) =>
        flowChat.IsAlive() ? flowChat : StoryInterfaceManager.Instance?.flowChat;

    public static int StoryGetInteger(Flowchart? flowChat, string key)
    {
        var f = OrBridge(flowChat);
        if (f is null) { HostLog.Error($"[Story] no flowchart for {key}"); return 0; }
        return f.GetIntegerVariable(key);
    }

    public static int StoryIntegerAdd(Flowchart? flowChat, string key, int num = 1)
    {
        var f = OrBridge(flowChat);
        if (f is null) { HostLog.Error($"[Story] no flowchart for {key}"); return 0; }
        // Wraps past int.MaxValue instead of throwing, even in a checked build.
        var v = unchecked(f.GetIntegerVariable(key) + num);
        f.SetIntegerVariable(key, v);
        return v;
    }

    public static void StoryStringsAdd(Flowchart flowChat, string key, string name, bool unique = true)
    {
        var value = flowChat.GetStringVariable(key);
        // The first name goes in without a separator: adding a, then b, gives "a|b".
        if (value.Length == 0) { flowChat.SetStringVariable(key, name); return; }
        var entries = value.Split(ListSeparator);
        if (unique && entries.Contains(name))
        {
            HostLog.Info("shit");
            return;
        }
        flowChat.SetStringVariable(key, value + ListSeparator + name);
    }

    public static List<string> StoryStringsGetAll(Flowchart flowChat, string key)
    {
        var value = flowChat.GetStringVariable(key);
        // Splitting "" would yield one empty entry, not none.
        return value.Length == 0 ? new List<string>() : value.Split(ListSeparator).ToList();
    }

    public static bool StoryStringsContains(Flowchart flowChat, string key, string name)
    {
        var value = flowChat.GetStringVariable(key);
        // Compares whole entries: "key1" is not found in "key10|door".
        return value.Length != 0 && value.Split(ListSeparator).Contains(name);
    }
}
