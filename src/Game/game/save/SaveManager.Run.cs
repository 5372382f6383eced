using System.Globalization;
using Tower.Framework;
using Tower.Platform;
using Tower.Platform.Storage;
using Tower.Platform.Story;

namespace Tower.Game;

/// <summary>
/// The run in progress and its slots. The run is one record under "save" in the live file; a slot is a byte
/// copy of the live file under "save/". Every write replaces its file in one step; a file that cannot be read
/// is reported, never taken for a run, and kept aside as "name.damaged-" and the time before anything is
/// written over it.
/// </summary>
public sealed partial class SaveManager
{
    public const string SaveKey = "save";
    /// <summary>The slot every floor change writes.</summary>
    public const string AutoSaveSlot = "autosave";
    public const int MaxNameLength = 26;
    public const string DamagedRunText = "存档已损坏，无法读取，已开始新游戏";
    public const string DamagedSlotText = "该存档已损坏，无法读取";
    public const string SaveFailedText = "存档失败";

    /// <summary>The multi-key writer last used for a write.</summary>
    public SaveWriter? writer;
    public readonly int maxSave = 100;
    /// <summary>The live file did not exist, or could not be read, when the run was loaded.</summary>
    public bool isNewGame;
    /// <summary>The scene's story flowchart, whose public variables travel with the run.</summary>
    public Flowchart? flowchart;
    /// <summary>The slots' folder, relative to the data directory.</summary>
    public string saveDirectory = "save";
    public readonly string[] floorElements = { "Doors", "Stairs", "Monsters", "Items", "NPC", "GridTrigger", "HiddenWall" };
    public SaveStruct save = new();

    /// <summary>What went wrong with the run's files last, as the player is told it; null when nothing did.</summary>
    public string? Problem { get; private set; }

    public static SaveFileSettings LiveFile { get; } = new() { KeepAsideUnreadable = true };

    partial void OnCreated()
    {
        save = new SaveStruct();
        isNewGame = !Store.FileExists(LiveFile).ValueOr(false);
    }

    protected override void OnStart() => Host.Log.Info("SaveLoad Start!");

    /// <summary>The file of a slot, or the live file for null.</summary>
    public SaveFileSettings GetSettings(string? slot) =>
        slot is null ? LiveFile : new SaveFileSettings(saveDirectory + "/" + slot) { KeepAsideUnreadable = true };

    // ---------------------------------------------------------------- the run

    /// <summary>Reads the run from the live file (null) or a slot; a missing file is a new run.</summary>
    public void Load(string? filename = null)
    {
        Host.Log.Info("SaveLoad Load!");
        save = new SaveStruct();
        var read = Store.Load<SaveStruct>(SaveKey, GetSettings(filename));
        if (read.Ok && read.Value is not null) save = Checked(read.Value);
        else if (read.Error != StoreError.FileNotFound)
        {
            var why = read.Ok ? "it holds no run" : read.Message;
            Host.Log.Error($"SaveLoad: the run in \"{GetSettings(filename)}\" cannot be read ({why}); a new run starts and the file is kept");
            Problem = DamagedRunText;
            if (filename is null) isNewGame = true;
        }
        LoadStoryVariables();
    }

    /// <summary>Fills the record from the live game and writes the live file. False (logged) when it was not written.</summary>
    public bool Save(string saveName = "")
    {
        var map = MapManager.Instance;
        Host.Log.Info("SaveLoad Save! Floor: " + (map?.curFloorNum.ToString(CultureInfo.InvariantCulture) ?? "-"));
        writer = Store.CreateWriter(LiveFile);

        save.isDebug = GameManager.DEBUG;
        save.difficult = GameManager.DIFFICULT;
        save.saveName = saveName;
        if (PlayerManager.Instance?.GetPlayer() is { } hero) save.PlayerGrid = hero.grid;
        if (map is not null)
        {
            save.PlayerFloorNum = map.curFloorNum;
            save.PlayerMinFloorNum = map.minFloorNum;
            save.PlayerMaxFloorNum = map.maxFloorNum;
        }
        if (PlayerManager.Instance is { } numbers) save.PlayerAttr = numbers.GetAttr().ToArray();
        if (BagManager.Instance is { items: { } bag }) save.Bag = bag;
        if (NotepadManager.Instance is { } notepad) save.NotepadActiveIndexes = notepad.activeIndexes;
        if (map?.curMap is { } floor && floor.IsAlive()) SaveFloor(map.curFloorNum, floor);
        SaveStoryVariables();
        // A purchase's mark is needed only while its entry is still written down.
        if (save.StorePaid.Count > 0)
        {
            var pending = LoadPurchaseIntents();
            save.StorePaid.RemoveAll(id => !pending.ContainsKey(id));
        }

        writer.Write(SaveKey, save);
        var written = writer.Commit();
        return written.Ok || Failed(written.Message);
    }

    private bool Failed(string why)
    {
        Host.Log.Error("SaveLoad: the run was not saved: " + why);
        Problem = SaveFailedText;
        return false;
    }

    /// <summary>Saves the run and copies it into the slot, which keeps its display name. False (logged) on any failure.</summary>
    public bool SaveFile(string slot)
    {
        if (!Save(GetSaveName(slot))) return false;
        var folder = Store.CreateFolder(saveDirectory);
        if (!folder.Ok) return Failed(folder.Message);
        var copy = Store.CopyFile(LiveFile, GetSettings(slot));
        if (!copy.Ok) return Failed(copy.Message);
        return true;
    }

    /// <summary>
    /// Copies a slot over the live file; the caller then reloads the game scene. False for a missing slot and
    /// for one that cannot be read, which is reported and leaves the live file as it was.
    /// </summary>
    public bool LoadFile(string slot)
    {
        if (!Exists(slot)) return false;
        var check = Store.Load<SaveStruct>(SaveKey, GetSettings(slot));
        if (!check.Ok || check.Value is null)
        {
            Host.Log.Error($"SaveLoad: slot \"{slot}\" cannot be read ({(check.Ok ? "it holds no run" : check.Message)}); nothing was loaded");
            Problem = DamagedSlotText;
            return false;
        }
        var copy = Store.CopyFile(GetSettings(slot), LiveFile);
        if (!copy.Ok)
        {
            Host.Log.Error($"SaveLoad: slot \"{slot}\" could not be copied over the live file: {copy.Message}");
            Problem = DamagedSlotText;
            return false;
        }
        return true;
    }

    public bool Exists(string slot) => Store.FileExists(GetSettings(slot)).ValueOr(false);

    /// <summary>Deletes the slot, or the live file for null (a new game). False (logged by the store) when the disk refused.</summary>
    public bool Delete(string? slot) => Store.DeleteFile(GetSettings(slot)).Ok;

    /// <summary>Gives a slot a new display name, leaving the live file alone and the slot's save time as it was.</summary>
    public bool Rename(string slot, string newName)
    {
        if (newName.Length > MaxNameLength || !Exists(slot)) return false;
        var file = GetSettings(slot);
        var read = Store.Load<SaveStruct>(SaveKey, file);
        if (!read.Ok || read.Value is null)
        {
            Host.Log.Error($"SaveLoad: slot \"{slot}\" cannot be read, so it was not renamed");
            Problem = DamagedSlotText;
            return false;
        }
        var record = read.Value;
        record.saveName = newName;
        var savedAt = Store.GetTimestamp(file);
        writer = Store.CreateWriter(file);
        writer.Write(SaveKey, record);
        if (!writer.Commit().Ok) return false;
        // The list shows when the run was saved; a new name is no new save.
        if (savedAt.Ok && !Store.SetTimestamp(savedAt.Value, file).Ok)
            Host.Log.Warning($"SaveLoad: slot \"{slot}\" was renamed, but its save time could not be kept");
        return true;
    }

    /// <summary>The slot's display name; "" when the slot is missing or unreadable.</summary>
    public string GetSaveName(string slot)
    {
        if (!Exists(slot)) return "";
        var read = Store.Load<SaveStruct>(SaveKey, GetSettings(slot));
        return read.Ok ? read.Value?.saveName ?? "" : "";
    }

    /// <summary>The summary of a slot (or of the live file for null); null when it is missing or unreadable.</summary>
    public SaveInfo? LoadSaveFileInfo(string? slot)
    {
        var file = GetSettings(slot);
        if (!Store.FileExists(file).ValueOr(false)) return null;
        var read = Store.Load<SaveStruct>(SaveKey, file);
        if (!read.Ok || read.Value is null) return null;
        var s = Checked(read.Value);
        int Attr(int i) => s.PlayerAttr is { } a && a.Length > i ? a[i] : 0;
        return new SaveInfo
        {
            floorNum = s.PlayerFloorNum,
            HP = Attr(0),
            ATK = Attr(1),
            DEF = Attr(2),
            level = Attr(5),
            timestamp = Store.GetTimestamp(file).ValueOr(default),
            difficult = s.difficult,
            saveName = s.saveName,
        };
    }

    /// <summary>A record read from disk with its missing parts filled and malformed floor entries left out.</summary>
    private SaveStruct Checked(SaveStruct s)
    {
        s.difficult ??= "classic";
        s.saveName ??= "";
        s.NotepadActiveIndexes ??= new List<int>();
        s.Floors ??= new Dictionary<int, Dictionary<string, float[]>>();
        s.FloorWalls ??= new Dictionary<int, Dictionary<int, TileTerrian>>();
        s.StoryBoolVars ??= new Dictionary<string, bool>();
        s.StoryStringVars ??= new Dictionary<string, string>();
        s.StoryIntVars ??= new Dictionary<string, int>();
        s.StorePaid ??= new List<string>();
        foreach (var (n, floor) in s.Floors.ToList())
        {
            if (floor is null)
            {
                s.Floors.Remove(n);
                continue;
            }
            foreach (var (key, v) in floor.ToList())
                if (v is not { Length: >= 4 })
                {
                    Host.Log.Error($"SaveLoad: Floor_{n} entry \"{key}\" is malformed and was left out");
                    floor.Remove(key);
                }
        }
        return s;
    }

    // ---------------------------------------------------------------- floors

    /// <summary>Records where each entity of the floor stands, whether it shows and which monster it is.</summary>
    public void SaveFloor(int n, SceneObject floor)
    {
        var map = new Dictionary<string, float[]>();
        foreach (var group in floorElements)
        {
            var g = floor.Find(group);
            if (g is null) continue;
            foreach (var child in g.Transform.Children)
            {
                var o = child.Owner;
                var key = group + "/" + o.Name;
                if (map.ContainsKey(key)) Host.Log.Error("Floor_" + n.ToString(CultureInfo.InvariantCulture) + " HAS DUPLICATE KEYS: " + key);
                var local = child.LocalPosition;
                float id = group == "Monsters" ? o.GetComponent<Monster>()?.monsterId ?? 0 : 0;
                map[key] = new[] { local.X, local.Y, o.ActiveSelf ? 1f : 0f, id };
            }
        }
        save.Floors[n] = map;
    }

    public void SaveOneFloor(int n, SceneObject floor) => SaveFloor(n, floor);

    /// <summary>Applies the recorded state to a freshly built floor; a floor never visited keeps its template state.</summary>
    public void LoadFloor(int n, SceneObject floor)
    {
        if (!save.Floors.TryGetValue(n, out var e)) return;
        var handled = new HashSet<string>();
        foreach (var group in floorElements)
        {
            var g = floor.Find(group);
            if (g is null) continue;
            foreach (var child in g.Transform.Children.ToArray())
            {
                var o = child.Owner;
                var key = group + "/" + o.Name;
                if (!e.TryGetValue(key, out var v) && !e.TryGetValue(o.Name, out v))
                {
                    o.SetActive(false);
                    Host.Destroy(o);
                    continue;
                }
                o.SetActive(v[2] == 1f);
                child.LocalPosition = new System.Numerics.Vector3(v[0], v[1], 0f);
                if (group == "Monsters") handled.Add(key);
            }
        }

        const string prefix = "Monsters/";
        var monsters = floor.Find("Monsters");
        foreach (var (key, v) in e)
        {
            if (!key.StartsWith(prefix, StringComparison.Ordinal) || handled.Contains(key) || monsters is null) continue;
            var template = Host.Resources.LoadTemplate("Prefabs/Monster/Monster_" + ((int)v[3]).ToString(CultureInfo.InvariantCulture));
            if (template is null) continue;
            var m = Host.Instantiate(template, new System.Numerics.Vector3(v[0], v[1], 0f), monsters.Transform);
            m.Name = key[prefix.Length..];
            m.SetActive(v[2] == 1f);
        }
    }

    // ---------------------------------------------------------------- fields of the loaded run

    public bool LoadDebugMode() => save.isDebug;
    public string LoadDifficultMode() => save.difficult;
    public Vector2Int LoadPlayerGrid() => save.PlayerGrid;
    public int LoadPlayerFloorNum() => save.PlayerFloorNum;
    public int LoadPlayerMinFloorNum() => save.PlayerMinFloorNum;
    public int LoadPlayerMaxFloorNum() => save.PlayerMaxFloorNum;
    public int[]? LoadPlayerAttr() => save.PlayerAttr;
    public Dictionary<int, int>? LoadBag() => save.Bag;
    public List<int> LoadNotepad() => save.NotepadActiveIndexes;

    // ---------------------------------------------------------------- story variables

    /// <summary>Copies the flowchart's public variables into the record; entries are added or replaced, never removed.</summary>
    public void SaveStoryVariables()
    {
        if (!flowchart.IsAlive()) return;
        foreach (var v in flowchart.GetPublicVariables())
        {
            switch (v.Kind)
            {
                case StoryValueKind.Boolean: save.StoryBoolVars[v.Name] = (bool)v.Value; break;
                case StoryValueKind.Integer: save.StoryIntVars[v.Name] = (int)v.Value; break;
                case StoryValueKind.String: save.StoryStringVars[v.Name] = (string)v.Value; break;
            }
        }
    }

    /// <summary>Sets every public variable from the record; one the record lacks gets false, 0 or "".</summary>
    public void LoadStoryVariables()
    {
        if (!flowchart.IsAlive()) return;
        flowchart.RestorePublicVariables(save.StoryBoolVars, save.StoryIntVars, save.StoryStringVars);
    }

    // ---------------------------------------------------------------- run-wide lists and counters

    public void AddDieMonster(string name)
    {
        if (Story() is { } f) Utils.StoryStringsAdd(f, "DIE_MONSTERS", name);
    }

    public bool ContainsDieMonster(string name) => Story() is { } f && Utils.StoryStringsContains(f, "DIE_MONSTERS", name);

    public void AddHiddenWall(string name)
    {
        if (Story() is { } f) Utils.StoryStringsAdd(f, "HIDDEN_WALLS", name);
    }

    public bool ContainsHiddenWall(string name) => Story() is { } f && Utils.StoryStringsContains(f, "HIDDEN_WALLS", name);

    public List<string> GetAllHiddenWalls() => Story() is { } f ? Utils.StoryStringsGetAll(f, "HIDDEN_WALLS") : new List<string>();

    public void AddToCounter(string key, int num = 1) => Utils.StoryIntegerAdd(flowchart, key, num);

    public int GetCounter(string key) => Utils.StoryGetInteger(flowchart, key);

    private Flowchart? Story()
    {
        if (flowchart.IsAlive()) return flowchart;
        Host.Log.Error("[Story] the save manager has no flowchart");
        return null;
    }
}
