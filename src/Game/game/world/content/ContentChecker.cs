using System.Globalization;
using System.Numerics;
using Tower.Platform;
using Tower.Platform.Story;

namespace Tower.Game.Content;

/// <summary>
/// Loads every floor, template and story file of a content folder and lists every fault with file and
/// line: what the loader finds (syntax, unknown keys and fields, missing templates, sprites and sounds,
/// entities off the grid or on a wall, names used twice in a group) and what only the whole tower shows
/// (stairs to a missing floor, onto a wall or an entity, or away from the stairs that lead back; entities the
/// hero cannot reach from the floor's stairs; doors that lead nowhere; monster templates whose id is not their own;
/// floors whose plans are near-copies of each other).
/// </summary>
public sealed class ContentChecker
{
    public const string StoryFolder = "story";

    /// <summary>
    /// Registers the operations story blocks may call, so that the story's own load checks every call.
    /// By default the story bridge's public operations.
    /// </summary>
    public Action<Host, StoryOperations> RegisterStoryOperations { get; set; } = (host, ops) =>
    {
        var shelf = host.CreateObject("StoryCheck");
        shelf.SetActive(false);
        StoryInterfaceManager.RegisterOperations(ops, shelf.AddComponent<StoryInterfaceManager>());
    };

    public sealed record Result(IReadOnlyList<ContentProblem> Problems, int Floors, int Templates, int StoryFiles, IReadOnlyList<string> Notes)
    {
        /// <summary>Faults that do not fail the check: near-copies among floors whose shapes are not held apart.</summary>
        public IReadOnlyList<ContentProblem> Warnings { get; init; } = [];

        public bool Ok => Problems.Count == 0;

        public string Summary =>
            $"content check: {Floors} floors, {Templates} templates, {StoryFiles} story files, " +
            (Ok ? "no problems" : $"{Problems.Count} problem{(Problems.Count == 1 ? "" : "s")}") +
            (Warnings.Count > 0 ? $", {Warnings.Count} warning{(Warnings.Count == 1 ? "" : "s")}" : "") +
            (Notes.Count > 0 ? " (" + string.Join("; ", Notes) + ")" : "");
    }

    /// <summary>
    /// Floors that must each have a plan of their own: a near-copy between two of them fails the check; any
    /// other near-copy is a warning. By default the main tower, 0 to 20.
    /// </summary>
    public Func<int, bool> DistinctShapes { get; set; } = n => n is >= 0 and <= 20;

    public Result Check(string contentRoot)
    {
        var data = Path.Combine(Path.GetTempPath(), "tower-check-" + Guid.NewGuid().ToString("N"));
        var host = new Host(new HostOptions { ContentRoot = contentRoot, DataDirectory = data, LogToConsole = false, LogFile = false });
        try { return Check(host); }
        finally
        {
            try { if (Directory.Exists(data)) Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    public Result Check(Host host)
    {
        var lib = new ContentLibrary(host);
        var extra = new List<ContentProblem>();
        var notes = new List<string>();

        // Objects are built under a switched-off parent, so no component behaviour runs.
        var shelf = host.CreateObject("ContentCheck");
        shelf.SetActive(false);

        var templates = lib.TemplatePaths.ToList();
        foreach (var path in templates)
        {
            var t = lib.LoadTemplate(path);
            if (t is null) continue;
            var o = host.Instantiate(t, Vector3.Zero, shelf.Transform);
            var (file, line) = lib.SourceOf(path) ?? ("Prefabs", 1);
            CheckMonsterId(path, o, file, line, extra);
        }

        var numbers = lib.FloorNumbers.ToList();
        var plans = new List<(FloorDefinition Floor, bool[,] Plan)>();
        var allStairs = new List<(int Floor, EntityDefinition Def, int To, Vector2 Grid)>();
        foreach (var file in host.Resources.List("Floors", ".yaml").Select(p => p + ".yaml"))
            if (!numbers.Any(n => file == $"Floors/Floor_{n.ToString(CultureInfo.InvariantCulture)}.yaml"))
                extra.Add(new ContentProblem(file, 1, "a floor file is named Floor_<number>.yaml"));
        foreach (var n in numbers)
        {
            var floor = lib.LoadFloor(n);
            var t = lib.LoadTemplate(ContentLibrary.FloorTemplatePrefix + n.ToString(CultureInfo.InvariantCulture));
            if (floor is null || t is null) continue;
            var o = host.Instantiate(t, new Vector3(ContentLibrary.FloorOrigin, 0f), shelf.Transform);
            foreach (var group in ContentLibrary.Groups)
            {
                var defs = floor.InGroup(group).ToList();
                var objs = o.Find(group)!.Transform.Children.Select(c => c.Owner).ToList();
                for (int i = 0; i < Math.Min(defs.Count, objs.Count); i++)
                {
                    // Items and doors only exist on floors; a template may leave them for its users to finish.
                    CheckEntity(objs[i], defs[i], extra);
                    if (objs[i].GetComponent<Stairs>() is { } stairs) allStairs.Add((n, defs[i], stairs.toFloorNum, stairs.toGrid));
                }
            }
            CheckReach(floor, extra);
            plans.Add((floor, FloorLikeness.Plan(floor)));
        }
        var warnings = new List<ContentProblem>();
        CheckLikeness(plans, extra, warnings);

        // Stairs are checked against the whole tower: where they arrive and whether the way back matches.
        var leadsTo = allStairs.GroupBy(st => (st.Floor, st.Def.Name)).ToDictionary(g => g.Key, g => g.First().To);
        foreach (var st in allStairs) CheckStairs(lib, leadsTo, st.Floor, st.Def, st.To, st.Grid, extra);

        int stories = CheckStories(host, extra, notes);
        CheckMedia(host.Resources.ContentRoot, extra, notes);
        if (!lib.CheckSprites) notes.Add("sprites not checked: no Sprites folder yet");
        if (!lib.CheckSounds) notes.Add("sounds not checked: no Audio folder yet");
        else
        {
            // Sounds the code plays by path are named in no content file; they are looked for here.
            foreach (var sound in Framework.GameSounds.All)
                if (host.Resources.ResolveFile(sound + ".wav") is null)
                    extra.Add(new ContentProblem(sound + ".wav", 1, "a sound the game's code plays is missing"));
        }
        host.DestroyImmediate(shelf);

        var all = lib.Problems.Concat(extra).Distinct()
            .OrderBy(p => p.File, StringComparer.Ordinal).ThenBy(p => p.Line).ToList();
        return new Result(all, numbers.Count, templates.Count, stories, notes) { Warnings = warnings.OrderBy(p => p.File, StringComparer.Ordinal).ThenBy(p => p.Message, StringComparer.Ordinal).ToList() };
    }

    /// <summary>Every pair of floors whose plans are near-copies, named on the later floor's wall rows.</summary>
    private void CheckLikeness(List<(FloorDefinition Floor, bool[,] Plan)> plans, List<ContentProblem> extra, List<ContentProblem> warnings)
    {
        var sorted = plans.OrderBy(p => p.Floor.Number).ToList();
        for (int i = 0; i < sorted.Count; i++)
            for (int j = i + 1; j < sorted.Count; j++)
            {
                double likeness = FloorLikeness.Likeness(sorted[i].Plan, sorted[j].Plan);
                if (likeness < FloorLikeness.NearCopy) continue;
                var (a, b) = (sorted[i].Floor, sorted[j].Floor);
                var problem = new ContentProblem(b.File, b.WallLine, string.Create(CultureInfo.InvariantCulture,
                    $"the walls and doors of floor {b.Number} are a near-copy of floor {a.Number}'s ({Percent(likeness)} alike, under {Percent(FloorLikeness.NearCopy)} wanted)"));
                (DistinctShapes(a.Number) && DistinctShapes(b.Number) ? extra : warnings).Add(problem);
            }
    }

    private static string Percent(double share) => ((int)Math.Floor(share * 100)).ToString(CultureInfo.InvariantCulture) + "%";

    private static void CheckMonsterId(string path, SceneObject o, string file, int line, List<ContentProblem> extra)
    {
        const string prefix = "Prefabs/Monster/Monster_";
        if (!path.StartsWith(prefix, StringComparison.Ordinal)) return;
        if (!int.TryParse(path[prefix.Length..], NumberStyles.None, CultureInfo.InvariantCulture, out var id)) return;
        var m = o.GetComponent<Monster>();
        if (m is null) extra.Add(new ContentProblem(file, line, $"{path} has no Monster component"));
        else if (m.monsterId != id) extra.Add(new ContentProblem(file, line, $"{path} carries monsterId {m.monsterId}, not its own id {id}"));
    }

    private static void CheckEntity(SceneObject o, EntityDefinition def, List<ContentProblem> extra)
    {
        string file = def.File;
        int line = def.Line;
        if (o.GetComponent<Item>() is { } item && item.itemName.Length == 0 && item.ITEMID == 0
            && item.HP <= 0 && item.ATK <= 0 && item.DEF <= 0 && item.SPEED <= 0 && item.LEVEL <= 0 && item.EXP <= 0 && item.GOLD <= 0)
            extra.Add(new ContentProblem(file, line, $"item {o.Name} has no name, bonus or item id"));
        if (o.GetComponent<Door>() is { eventName: DoorEvents.NEED_ITEM } door
            && !(door.eventParams.Count > 0 && int.TryParse(door.eventParams[0], NumberStyles.None, CultureInfo.InvariantCulture, out var id) && id > 0))
            extra.Add(new ContentProblem(file, line, $"door {o.Name} needs an item but names no item id in eventParams"));
        // The grid weights lava by its name.
        if (o.GetComponent<LavaTrigger>() is not null && !o.Name.Contains("Lava", StringComparison.Ordinal))
            extra.Add(new ContentProblem(file, line, $"lava {o.Name} needs \"Lava\" in its name"));
    }

    private static void CheckStairs(ContentLibrary lib, Dictionary<(int, string), int> leadsTo, int floor, EntityDefinition def,
        int toFloorNum, Vector2 to, List<ContentProblem> extra)
    {
        var where = $"Stairs/{def.Name}";
        if (to.X < 0 || to.Y < 0)
        {
            extra.Add(new ContentProblem(def.File, def.Line, $"{where}: no arrival cell (toGrid)"));
            return;
        }
        var target = lib.LoadFloor(toFloorNum);
        if (target is null)
        {
            extra.Add(new ContentProblem(def.File, def.Line, $"{where}: leads to floor {toFloorNum}, which does not exist"));
            return;
        }
        int x = (int)to.X, y = (int)to.Y;
        if (!FloorDefinition.OnGrid(x, y))
            extra.Add(new ContentProblem(def.File, def.Line, $"{where}: arrives off the grid of floor {toFloorNum} at ({x}, {y})"));
        else if (target.IsWall(x, y))
            extra.Add(new ContentProblem(def.File, def.Line, $"{where}: arrives on a wall of floor {toFloorNum} at ({x}, {y})"));
        else if (target.Entities.FirstOrDefault(e => e.Cell == new Vector2Int(x, y)) is { } on)
            extra.Add(new ContentProblem(def.File, def.Line, $"{where}: arrives on {on.Group}/{on.Name} of floor {toFloorNum} at ({x}, {y})"));
        else if (Counterpart(def.Name) is { } back
            && target.InGroup("Stairs").FirstOrDefault(e => e.Name == back) is { } other
            && leadsTo.TryGetValue((toFloorNum, back), out var backTo) && backTo == floor
            && Math.Abs(other.Cell.x - x) + Math.Abs(other.Cell.y - y) != 1)
            extra.Add(new ContentProblem(def.File, def.Line,
                $"{where}: arrives at ({x}, {y}), not next to {back} of floor {toFloorNum} at ({other.Cell.x}, {other.Cell.y})"));
    }

    // The stairs that lead back: the hero coming down stands beside the other floor's way up, and so on.
    private static string? Counterpart(string name) => name switch { "StairsUp" => "StairsDown", "StairsDown" => "StairsUp", _ => null };

    /// <summary>
    /// Every entity stands where the hero can come from the floor's stairs once every door, monster and
    /// character is gone, and every door has open cells on two sides, so it leads somewhere.
    /// </summary>
    private static void CheckReach(FloorDefinition floor, List<ContentProblem> extra)
    {
        var starts = floor.InGroup("Stairs").Select(e => e.Cell).Where(c => FloorDefinition.OnGrid(c.x, c.y) && !floor.IsWall(c.x, c.y)).ToList();
        if (starts.Count == 0) return;
        bool Open(Vector2Int c) => FloorDefinition.OnGrid(c.x, c.y) && !floor.IsWall(c.x, c.y);
        var seen = new HashSet<Vector2Int>(starts);
        var queue = new Queue<Vector2Int>(starts);
        Vector2Int[] steps = [new(1, 0), new(-1, 0), new(0, 1), new(0, -1)];
        while (queue.Count > 0)
        {
            var c = queue.Dequeue();
            foreach (var d in steps)
                if (Open(c + d) && seen.Add(c + d)) queue.Enqueue(c + d);
        }
        foreach (var e in floor.Entities)
        {
            if (!Open(e.Cell)) continue; // reported where the entity is read
            if (!seen.Contains(e.Cell))
                extra.Add(new ContentProblem(e.File, e.Line, $"{e.Group}/{e.Name}: cell ({e.Cell.x}, {e.Cell.y}) cannot be reached from the floor's stairs"));
            else if (e.Group == "Doors" && steps.Count(d => Open(e.Cell + d)) < 2)
                extra.Add(new ContentProblem(e.File, e.Line, $"{e.Group}/{e.Name}: the door at ({e.Cell.x}, {e.Cell.y}) has open cells on one side only and leads nowhere"));
        }
    }

    /// <summary>
    /// Every picture decoded and every sound read the way the game reads them, and the font loaded: a file the
    /// game would fail on at run time fails here.
    /// </summary>
    private static void CheckMedia(string root, List<ContentProblem> extra, List<string> notes)
    {
        string Rel(string f) => Path.GetRelativePath(root, f).Replace('\\', '/');
        IEnumerable<string> Files(string pattern) =>
            Directory.EnumerateFiles(root, pattern, SearchOption.AllDirectories).Order(StringComparer.Ordinal);
        byte[]? Read(string f, Platform.Storage.FileKind kind)
        {
            var r = Platform.Storage.BoundedFile.Read(f, kind, Rel(f));
            if (!r.Ok) extra.Add(new ContentProblem(Rel(f), 1, r.Message));
            return r.Value;
        }
        foreach (var f in Files("*.png"))
            if (Read(f, Platform.Storage.FileKind.Picture) is { } png && PngDecoder.Decode(png, out _, out _, out var error) is null)
                extra.Add(new ContentProblem(Rel(f), 1, $"picture {error}"));
        foreach (var f in Files("*.wav"))
            if (Read(f, Platform.Storage.FileKind.Sound) is { } wav && AudioClip.FromWav(Path.GetFileNameWithoutExtension(f), Rel(f), wav, out var error) is null)
                extra.Add(new ContentProblem(Rel(f), 1, $"sound cannot be read: {error}"));
        if (!Directory.Exists(Path.Combine(root, "fonts")))
        {
            notes.Add("font not checked: no fonts folder yet");
            return;
        }
        var font = Path.Combine(root, Platform.Ui.UiSystem.FontPath);
        if (!File.Exists(font)) extra.Add(new ContentProblem(Platform.Ui.UiSystem.FontPath, 1, "the game's font is missing"));
        foreach (var f in Files("*.ttf"))
            if (Platform.Ui.TrueTypeMetrics.Load(f, out var error) is null)
                extra.Add(new ContentProblem(Rel(f), 1, $"font cannot be loaded: {error}"));
    }

    private static readonly System.Text.RegularExpressions.Regex NotepadAdd = new(@"^\s*NotepadManager\.Add\(\s*(\d+)\s*\)");

    /// <summary>A page the story unlocks must have the notepad's text, or the player reads an illegible page.</summary>
    private static void CheckNotepadPages(string file, string[] lines, List<ContentProblem> extra)
    {
        for (int i = 0; i < lines.Length; i++)
        {
            var m = NotepadAdd.Match(lines[i]);
            if (m.Success && int.TryParse(m.Groups[1].Value, out var page) && !UINotepad.Pages.ContainsKey(page))
                extra.Add(new ContentProblem(file, i + 1, $"notepad page {page} has no text in the notepad"));
        }
    }

    private int CheckStories(Host host, List<ContentProblem> extra, List<string> notes)
    {
        var root = Path.Combine(host.Resources.ContentRoot, StoryFolder);
        var files = Directory.Exists(root)
            ? Directory.EnumerateFiles(root, "*.story", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToList()
            : new List<string>();
        if (files.Count == 0)
        {
            notes.Add("no story files yet");
            return 0;
        }
        // The story's own loader reports syntax, variables and every call with file and line.
        var flow = host.CreateObject("StoryCheck").AddComponent<Flowchart>();
        RegisterStoryOperations(host, flow.Operations);
        var sources = new List<StorySource>();
        foreach (var f in files)
        {
            var rel = Path.GetRelativePath(host.Resources.ContentRoot, f).Replace('\\', '/');
            var text = host.Resources.ReadText(f);
            if (!text.Ok) extra.Add(new ContentProblem(rel, 1, text.Message));
            sources.Add(new StorySource(rel, text.Value ?? ""));
        }
        foreach (var e in flow.Load(sources))
            extra.Add(new ContentProblem(e.File, Math.Max(1, e.Line), e.Message));
        foreach (var f in files) CheckNotepadPages(Path.GetRelativePath(host.Resources.ContentRoot, f).Replace('\\', '/'), File.ReadAllLines(f), extra);
        return files.Count;
    }
}
