/*
 * Turns YAML content into templates the host can build objects from. Install registers
 * LoadTemplate as a source of templates; a floor path then runs through LoadFloor, ParseFloor and
 * BuildFloor, while other paths are looked up in Index, laid over their base templates by Resolve
 * and turned into typed components by Bind. Parsing keeps field values as raw nodes with their
 * file and line, and they are only bound when a template is asked for. The template index and the
 * parsed floors are kept after the first read, so later edits to those files are not seen by the
 * same library. Faults go through Report, and loading carries on with whatever could be read.
 */
using System.Globalization;
using System.Numerics;
using Tower.Framework;
using Tower.Platform;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Tower.Game.Content;

/// <summary>
/// The tower's data as templates of the host: floors from "Floors/Floor_N.yaml" as "Prefabs/Floors/Floor_N",
/// and entity templates from the YAML files under "Prefabs/". A file in "Prefabs/Monster/" holds templates
/// whose names are its top-level keys, so "Monster_20001" there is "Prefabs/Monster/Monster_20001"; files
/// right in "Prefabs/" give "Prefabs/Player" and the like.
/// </summary>
/// <remarks>
/// An object is written as a map: "template" (a template it extends, relative to "Prefabs/"), "tag",
/// "active", and one key per component (its class name) holding that component's designer fields.
/// A floor entity adds "name" and "cell". Broken content is reported (logged, and kept in
/// <see cref="Problems"/> with file and line) and the rest of the object is still built.
/// </remarks>
public sealed class ContentLibrary
{
    /// <summary>
    /// LoadTemplate tests for this prefix before it looks in the index, and what follows it must be
    /// a floor number.
    /// </summary>
    public const string FloorTemplatePrefix = "Prefabs/Floors/Floor_";

    /// <summary>Where a floor stands in the world; entities sit so that their world position is their cell's centre there.</summary>
    public static readonly Vector2 FloorOrigin = new(0f, 3f);

    /// <summary>The floor's group objects, in the order the grid scans them.</summary>
    public static readonly IReadOnlyList<string> Groups = new[] { "Doors", "Monsters", "Items", "NPC", "Stairs", "HiddenWall", "GridTrigger" };

    /// <summary>
    /// Lower than the wall layer's order, so the two tilemaps that BuildFloor makes keep a fixed
    /// order between them.
    /// </summary>
    public const int GroundSortingOrder = -20;
    public const int WallSortingOrder = -10;

    private static readonly HashSet<string> objectKeys = new() { "template", "tag", "active" };

    private readonly Host host;
    private readonly Resources resources;
    private readonly FieldBinder binder;
    private readonly List<ContentProblem> problems = new();
    /// <summary>
    /// ContentProblem is a record struct, so two faults are equal when file, line and message all
    /// match. The set does the duplicate check and the list keeps the order.
    /// </summary>
    private readonly HashSet<ContentProblem> seen = new();
    /// <summary>
    /// Null until Index() is first called. Keys are full resource paths such as
    /// "Prefabs/Monster/Monster_20001", compared by ordinal.
    /// </summary>
    private Dictionary<string, WrittenObject>? index;
    /// <summary>
    /// A null value records that the number was tried and gave no floor, so the lookup is not
    /// repeated.
    /// </summary>
    private readonly Dictionary<int, FloorDefinition?> floors = new();

    public ContentLibrary(Host host)
    {
        this.host = host;
        resources = host.Resources;
        // Resources must be assigned before this line, because both checks read its content root.
        // The binder receives their values as they are now, whereas BuildFloor asks CheckSprites
        // again on each call.
        binder = new FieldBinder(resources, Report, CheckSprites, CheckSounds);
    }

    /// <summary>A library whose templates the host's resources find by path.</summary>
    public static ContentLibrary Install(Host host)
    {
        var lib = new ContentLibrary(host);
        // This only registers the lookup; no template or floor file is read until a path is asked
        // for.
        host.Resources.AddTemplateSource(lib.LoadTemplate);
        return lib;
    }

    /// <summary>Every fault found so far, once each, in the order found.</summary>
    public IReadOnlyList<ContentProblem> Problems => problems;

    /// <summary>Sprites are checked once the content has a "Sprites" folder: before the art is in, a missing picture is no fault.</summary>
    public bool CheckSprites => Directory.Exists(Path.Combine(resources.ContentRoot, "Sprites"));
    public bool CheckSounds => Directory.Exists(Path.Combine(resources.ContentRoot, "Audio"));

    private void Report(ContentProblem p)
    {
        // Templates are bound again on each LoadTemplate call, so the same fault can arrive many
        // times; only the first is logged and kept.
        if (!seen.Add(p)) return;
        problems.Add(p);
        host.Log.Error(p.ToString());
    }

    /// <summary>"Monster/Monster_20001" and "Prefabs/Monster/Monster_20001" both name "Prefabs/Monster/Monster_20001".</summary>
    public static string TemplatePath(string reference) =>
        reference.StartsWith("Prefabs/", StringComparison.Ordinal) ? reference : "Prefabs/" + reference;

    // ---------------------------------------------------------------- templates

    /// <summary>The template at a resource path, or null when the content has none.</summary>
    public Template? LoadTemplate(string path)
    {
        if (path.StartsWith(FloorTemplatePrefix, StringComparison.Ordinal))
        {
            // "Prefabs/Floors/Floor_12" leaves "12" and gives floor 12. A rest that is no plain
            // number gives null here and does not fall through to the index.
            var n = ParseFloorNumber(path[FloorTemplatePrefix.Length..]);
            if (n is null) return null;
            var floor = LoadFloor(n.Value);
            return floor is null ? null : BuildFloor(floor);
        }
        var written = Index().GetValueOrDefault(path);
        if (written is null) return null;
        // The set starts with the template's own path, so a template that names itself as its base
        // is caught at the first step.
        var bound = Bind(Resolve(written, new HashSet<string> { path }));
        // The object is already bound here, so each use of the template applies the same bound
        // values. The name is the last path segment: "Prefabs/Monster/Monster_20001" gives
        // "Monster_20001".
        return new Template(path[(path.LastIndexOf('/') + 1)..], bound.ApplyTo);
    }

    /// <summary>Resource paths of every entity template, in order.</summary>
    public IEnumerable<string> TemplatePaths => Index().Keys.Order(StringComparer.Ordinal);

    /// <summary>Where a template was written, for messages.</summary>
    public (string File, int Line)? SourceOf(string path) =>
        Index().TryGetValue(path, out var s) ? (s.File, s.Line) : null;

    /// <summary>
    /// Builds the index on the first call and returns the same dictionary afterwards. An unreadable
    /// file or a bad name is reported and skipped, and the others still get in.
    /// </summary>
    private Dictionary<string, WrittenObject> Index()
    {
        if (index is not null) return index;
        index = new Dictionary<string, WrittenObject>(StringComparer.Ordinal);
        foreach (var resourcePath in resources.List("Prefabs", ".yaml"))
        {
            var file = resourcePath + ".yaml";
            // Only the folder enters a template's path, not the file's own name, so all files of
            // one folder share a single set of names.
            var folder = resourcePath[..resourcePath.LastIndexOf('/')];
            var read = resources.ReadText(resources.ResolveFile(file)!);
            if (!read.Ok)
            {
                Report(new ContentProblem(file, 1, read.Message));
                continue;
            }
            // Parse is given Report for its own faults, so a null root is skipped here without a
            // further message.
            if (YamlText.Parse(read.Value!, file, Report) is not { } root) continue;
            if (root is not YamlMappingNode map)
            {
                Report(new ContentProblem(file, YamlText.Line(root), "a template file is a map of template names"));
                continue;
            }
            foreach (var (k, v) in map.Children)
            {
                var name = YamlText.Key(k);
                // A slash would make the name look like a deeper folder in the path built below.
                if (string.IsNullOrEmpty(name) || name.Contains('/'))
                {
                    Report(new ContentProblem(file, YamlText.Line(k), $"'{name}' is no template name"));
                    continue;
                }
                var path = folder + "/" + name;
                // The first template written under a path wins; a later one is reported with the
                // place of the first and dropped.
                if (index.TryGetValue(path, out var other))
                {
                    Report(new ContentProblem(file, YamlText.Line(k), $"template '{path}' is already written in {other.File}:{other.Line}"));
                    continue;
                }
                // A base template is kept as a mere reference here and looked up in Resolve, so it
                // may stand in a file that is read later.
                index[path] = ParseObject(v, file, YamlText.Line(k), null);
            }
        }
        return index;
    }

    /// <summary>
    /// An object map as written. Keys that are neither object keys, components nor
    /// <paramref name="extra"/> keys are reported; extra keys go to the caller.
    /// </summary>
    private WrittenObject ParseObject(YamlNode node, string file, int line, Func<string, YamlNode, bool>? extra)
    {
        var written = new WrittenObject(file, line);
        // A key with nothing after it is a valid object without components, so it is returned with
        // no report.
        if (node is YamlScalarNode { Value: null or "" }) return written;
        if (node is not YamlMappingNode map)
        {
            Report(new ContentProblem(file, YamlText.Line(node), "an object is written as a map"));
            return written;
        }
        foreach (var (k, v) in map.Children)
        {
            var key = YamlText.Key(k) ?? "";
            int keyLine = YamlText.Line(k);
            switch (key)
            {
                case "template":
                    // The line of this key is kept as well, so that Resolve can point to it when
                    // the base is missing or loops.
                    if (v is YamlScalarNode { Value: { Length: > 0 } t }) { written.Template = t; written.TemplateLine = keyLine; }
                    else Report(new ContentProblem(file, keyLine, "template: a template path is expected"));
                    continue;
                case "tag":
                    if (v is YamlScalarNode { Value: { Length: > 0 } tag }) written.Tag = tag;
                    else Report(new ContentProblem(file, keyLine, "tag: a tag is expected"));
                    continue;
                case "active":
                    if (v is YamlScalarNode s && bool.TryParse(s.Value, out var a)) written.Active = a;
                    else Report(new ContentProblem(file, keyLine, "active: true or false is expected"));
                    continue;
            }
            // The caller's keys are tried after the three object keys and before component names.
            // True means the key was dealt with, even if its value was bad.
            if (extra is not null && extra(key, v)) continue;
            var type = FieldBinder.ComponentType(key);
            if (type is null)
            {
                Report(new ContentProblem(file, keyLine, $"unknown component or key '{key}'"));
                continue;
            }
            // The component is added below even when its value is empty or no map; it then simply
            // has no written fields.
            var comp = new WrittenComponent(key, type, file, keyLine);
            if (v is YamlMappingNode fields)
            {
                // Each field carries its own file and line, since Resolve lays objects from
                // different files over one another.
                foreach (var (fk, fv) in fields.Children)
                    comp.Fields.Add(new WrittenField(YamlText.Key(fk) ?? "", fv, file, YamlText.Line(fk)));
            }
            else if (v is not YamlScalarNode { Value: null or "" })
                Report(new ContentProblem(file, keyLine, $"{key}: its fields are written as a map"));
            written.Components.Add(comp);
        }
        return written;
    }

    /// <summary>The written over the templates it extends; a missing template or a loop is reported and cut off there.</summary>
    private WrittenObject Resolve(WrittenObject written, HashSet<string> visiting)
    {
        // An object without a base ends the recursion.
        if (written.Template is null) return written;
        var path = TemplatePath(written.Template);
        if (!Index().TryGetValue(path, out var baseObject))
        {
            Report(new ContentProblem(written.File, written.TemplateLine, $"no template '{path}'"));
            return written;
        }
        // Add returns false when the path is already in the chain being resolved. If A extends B
        // and B extends A, loading A starts with {A}, adds B, then meets A again: the loop is
        // reported, B is used as written, and A is laid over it.
        if (!visiting.Add(path))
        {
            Report(new ContentProblem(written.File, written.TemplateLine, $"template '{path}' extends itself"));
            return written;
        }
        // The base is resolved completely first, so a chain of any depth is merged from its far
        // end towards the object itself.
        var resolved = written.Over(Resolve(baseObject, visiting));
        visiting.Remove(path);
        return resolved;
    }

    /// <summary>
    /// An active flag that is still null was not written and counts as true. ToList makes the
    /// binding run here, once, so faults in fields are reported now and not when objects are made.
    /// </summary>
    private BoundObject Bind(WrittenObject written) =>
        new(written.Tag, written.Active ?? true, written.Components.Select(c => (c.Type, binder.Bind(c))).ToList());

    // ---------------------------------------------------------------- floors

    /// <summary>Numbers of the floors the content has, in order.</summary>
    public IEnumerable<int> FloorNumbers =>
        resources.List("Floors", ".yaml")
            .Select(p => p["Floors/".Length..])
            .Where(n => n.StartsWith("Floor_", StringComparison.Ordinal))
            .Select(n => ParseFloorNumber(n["Floor_".Length..]))
            .Where(n => n is not null).Select(n => n!.Value).Order();

    /// <summary>
    /// Accepts only the spelling the number itself would be written with: "7" and "-1" pass, while
    /// "07" and "+7" give null. So each number has one file name, and FloorFile leads back to the
    /// file that FloorNumbers listed.
    /// </summary>
    private static int? ParseFloorNumber(string text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)
        && n.ToString(CultureInfo.InvariantCulture) == text ? n : null;

    private string? FloorFile(int n)
    {
        var file = $"Floors/Floor_{n.ToString(CultureInfo.InvariantCulture)}.yaml";
        return resources.ResolveFile(file) is null ? null : file;
    }

    /// <summary>The floor file parsed, its faults reported; null when there is no such floor.</summary>
    public FloorDefinition? LoadFloor(int number)
    {
        // A stored null is returned too, and callers asking for the same number share one
        // FloorDefinition.
        if (floors.TryGetValue(number, out var cached)) return cached;
        FloorDefinition? floor = null;
        var file = FloorFile(number);
        if (file is not null)
        {
            var read = resources.ReadText(resources.ResolveFile(file)!);
            // A file that exists but cannot be read or parsed also ends as null, with the fault
            // reported.
            if (!read.Ok) Report(new ContentProblem(file, 1, read.Message));
            else if (YamlText.Parse(read.Value!, file, Report) is { } root) floor = ParseFloor(number, file, root);
        }
        floors[number] = floor;
        return floor;
    }

    /// <summary>
    /// Gives a floor back even when the content is broken: cells without a valid tile keep the '.'
    /// they start with, and bad keys or entities are reported and passed over.
    /// </summary>
    private FloorDefinition ParseFloor(int number, string file, YamlNode root)
    {
        // The floor holds this object from the start, so the component added to it below reaches
        // BuildFloor through floor.Root.
        var rootObject = new WrittenObject(file, 1);
        var floor = new FloorDefinition(number, file, rootObject);
        if (root is not YamlMappingNode map)
        {
            Report(new ContentProblem(file, YamlText.Line(root), "a floor file is a map"));
            return floor;
        }
        bool hasWall = false;
        foreach (var (k, v) in map.Children)
        {
            var key = YamlText.Key(k) ?? "";
            int line = YamlText.Line(k);
            // This is the one component key accepted at the top of a floor file. Unlike components
            // in ParseObject, an empty value is reported here, though the component is still
            // added.
            if (key == nameof(TilemapManager))
            {
                var comp = new WrittenComponent(key, typeof(TilemapManager), file, line);
                if (v is YamlMappingNode fields)
                    foreach (var (fk, fv) in fields.Children)
                        comp.Fields.Add(new WrittenField(YamlText.Key(fk) ?? "", fv, file, YamlText.Line(fk)));
                else Report(new ContentProblem(file, line, $"{key}: its fields are written as a map"));
                rootObject.Components.Add(comp);
            }
            else if (key == "Wall")
            {
                // Set before the rows are read, so a badly written Wall gets its own message and
                // not also the one for a missing Wall.
                hasWall = true;
                ParseWall(floor, v, line);
            }
            else if (Groups.Contains(key))
            {
                // A group key with nothing after it is an empty group and no fault.
                if (v is YamlSequenceNode list)
                    foreach (var item in list.Children) ParseEntity(floor, key, item);
                else if (v is not YamlScalarNode { Value: null or "" })
                    Report(new ContentProblem(file, line, $"{key}: a list of entities is expected"));
            }
            else Report(new ContentProblem(file, line, $"unknown key '{key}' (a floor has TilemapManager, Wall and the groups {string.Join(", ", Groups)})"));
        }
        if (!hasWall) Report(new ContentProblem(file, 1, "the floor has no Wall rows"));

        // Names are looked up per group ("Doors/Door_1"), so they must be unique there.
        foreach (var g in floor.Entities.GroupBy(e => (e.Group, e.Name)).Where(g => g.Count() > 1))
            foreach (var e in g.Skip(1))
                Report(new ContentProblem(file, e.Line, $"{e.Group}: the name '{e.Name}' is already used on line {g.First().Line}"));
        return floor;
    }

    private void ParseWall(FloorDefinition floor, YamlNode node, int keyLine)
    {
        // The literal style keeps every line break, so each line of the file is one row. Other
        // styles can join or escape lines, and then neither rows nor their line numbers could be
        // told.
        if (node is not YamlScalarNode { Style: ScalarStyle.Literal } block)
        {
            Report(new ContentProblem(floor.File, keyLine, "Wall: write the 11 rows as a block ('Wall: |'), top row first"));
            return;
        }
        // The block's closing line break leaves an empty last entry, which is trimmed below. Empty
        // rows further up stay, so the rows after them keep their height and line number.
        var rows = (block.Value ?? "").Replace("\r", "").Split('\n').ToList();
        while (rows.Count > 0 && rows[^1].Length == 0) rows.RemoveAt(rows.Count - 1);
        int firstLine = YamlText.Line(block) + 1;
        floor.WallLine = firstLine;
        if (rows.Count != GameDefine.MaxY)
            Report(new ContentProblem(floor.File, keyLine, $"Wall: {rows.Count} rows, a floor has {GameDefine.MaxY}"));
        // Rows beyond the grid's height are ignored, and missing rows leave their cells at '.'.
        for (int r = 0; r < Math.Min(rows.Count, GameDefine.MaxY); r++)
        {
            var row = rows[r];
            if (row.Length != GameDefine.MaxX)
                Report(new ContentProblem(floor.File, firstLine + r, $"Wall: the row is {row.Length} cells wide, a floor is {GameDefine.MaxX}"));
            // The file has the top row first, but y grows upwards. With 11 rows, row 0 becomes y =
            // 10 and row 10 becomes y = 0.
            int y = GameDefine.MaxY - 1 - r;
            for (int x = 0; x < Math.Min(row.Length, GameDefine.MaxX); x++)
            {
                // Only characters the legend knows are stored; BuildFloor relies on this when it
                // looks them up again.
                if (WallLegend.TryGet(row[x], out _)) floor.SetCell(x, y, row[x]);
                else Report(new ContentProblem(floor.File, firstLine + r,
                    $"Wall: '{row[x]}' at column {x + 1} is no tile (known: {string.Concat(WallLegend.Tiles.Keys)})"));
            }
        }
    }

    private void ParseEntity(FloorDefinition floor, string group, YamlNode node)
    {
        string? name = null;
        Vector2Int? cell = null;
        // These tell a missing key from a badly written one, so that a bad value is not reported a
        // second time as missing.
        bool nameWritten = false, cellWritten = false;
        int line = YamlText.Line(node);
        // ParseObject calls this for keys it does not handle itself. It returns true for "name"
        // and "cell" even after reporting them; with false they would go on to the component
        // lookup.
        bool Extra(string key, YamlNode v)
        {
            if (key == "name")
            {
                nameWritten = true;
                if (v is YamlScalarNode { Value: { Length: > 0 } n } && !n.Contains('/')) name = n;
                else Report(new ContentProblem(floor.File, YamlText.Line(v), "name: an object name without '/' is expected"));
                return true;
            }
            if (key == "cell")
            {
                cellWritten = true;
                // An element that is no scalar gives null, which TryParse refuses, so it ends in
                // the same report. Negative numbers parse here and are caught by the grid check
                // below.
                if (v is YamlSequenceNode { Children.Count: 2 } s
                    && int.TryParse((s[0] as YamlScalarNode)?.Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var x)
                    && int.TryParse((s[1] as YamlScalarNode)?.Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var y))
                    cell = new Vector2Int(x, y);
                else Report(new ContentProblem(floor.File, YamlText.Line(v), "cell: [x, y] in whole numbers is expected"));
                return true;
            }
            return false;
        }
        // This must run before the checks below, because name and cell are filled through Extra
        // during the call.
        var written = ParseObject(node, floor.File, line, Extra);
        if (node is not YamlMappingNode) return;
        // An entity without a usable name or cell is left out; a badly written one was reported already.
        if (name is null)
        {
            if (!nameWritten) Report(new ContentProblem(floor.File, line, $"{group}: the entity has no name"));
            return;
        }
        if (cell is null)
        {
            if (!cellWritten) Report(new ContentProblem(floor.File, line, $"{group}/{name}: the entity has no cell"));
            return;
        }
        var c = cell.Value;
        // A cell off the grid or on a wall is reported, but the entity is still added at that
        // cell.
        if (!FloorDefinition.OnGrid(c.x, c.y))
            Report(new ContentProblem(floor.File, line, $"{group}/{name}: cell {c} is off the grid (0 to 10)"));
        else if (floor.IsWall(c.x, c.y))
            Report(new ContentProblem(floor.File, line, $"{group}/{name}: cell {c} is a wall"));
        // The written object still has its template reference unresolved; BuildFloor resolves it.
        floor.Add(new EntityDefinition(group, name, c, floor.File, line, written));
    }

    /// <summary>Local position under a group of the floor of an entity on a cell: its world position is the cell's centre.</summary>
    public static Vector3 EntityLocalPosition(Vector2Int cell)
    {
        // Takes the floor's origin off the cell's world centre: a centre at (2, 5) gives (2, 2,
        // 0), as the origin is (0, 3). This holds only while the group object has no offset of its
        // own.
        var world = Utils.GridToXY(cell);
        return new Vector3(world.X - FloorOrigin.X, world.Y - FloorOrigin.Y, 0f);
    }

    /// <summary>
    /// Tiles, sprites and entities are all prepared before the template is returned. The function
    /// given to the template only creates objects from these lists, so it can run repeatedly
    /// without reading or binding content again.
    /// </summary>
    private Template BuildFloor(FloorDefinition floor)
    {
        var root = Bind(floor.Root);
        var wallTiles = new List<(Vector3Int, Sprite)>();
        var groundTiles = new List<(Vector3Int, Sprite)>();
        for (int x = 0; x < GameDefine.MaxX; x++)
            for (int y = 0; y < GameDefine.MaxY; y++)
            {
                // The result of TryGet is not tested: a cell holds either a character that passed
                // it in ParseWall or the initial '.', so '.' must stay in the legend.
                WallLegend.TryGet(floor.Cell(x, y), out var tile);
                // The grid's walls are the wall layer's tiles, so a wall whose picture is missing still stands.
                var sprite = resources.LoadSprite(tile.Sprite) ?? Sprite.Solid;
                (tile.Blocks ? wallTiles : groundTiles).Add((Utils.GridToTilePosition(new Vector2Int(x, y)), sprite));
            }
        // The loop above replaces a missing picture without a word, so missing ones are reported
        // here.
        if (CheckSprites)
        {
            // Collecting the characters first gives one report for each missing tile picture, not
            // one for each cell that shows it.
            var used = new HashSet<char>();
            for (int x = 0; x < GameDefine.MaxX; x++)
                for (int y = 0; y < GameDefine.MaxY; y++) used.Add(floor.Cell(x, y));
            // Sorted so that reports come in a steady order. They point to the top wall row, as
            // one character may stand in many rows.
            foreach (var c in used.Order())
                if (resources.LoadSprites(WallLegend.Tiles[c].Sprite).Length == 0)
                    Report(new ContentProblem(floor.File, floor.WallLine, $"Wall: sprite '{WallLegend.Tiles[c].Sprite}' of '{c}' not found"));
        }

        // The set starts empty because an entity is not a template and has no path that others
        // could extend. ToList makes resolving and binding happen now, outside the function below.
        var entities = floor.Entities.Select(e => (e, Bind(Resolve(e.Written, new HashSet<string>())))).ToList();

        return new Template("Floor_" + floor.Number.ToString(CultureInfo.InvariantCulture), obj =>
        {
            var h = obj.Host;
            root.ApplyTo(obj);
            // Checked after the root's components are applied, so a manager written in the file is
            // kept and one is added only when there is none.
            if (obj.GetComponent<TilemapManager>() is null) obj.AddComponent<TilemapManager>();
            MakeLayer(h, obj, "Wall", WallSortingOrder, wallTiles);
            MakeLayer(h, obj, "Ground", GroundSortingOrder, groundTiles);
            foreach (var group in Groups)
            {
                // A group object is made even when no entity belongs to it, so every floor has the
                // full set in the order of Groups.
                var g = h.CreateObject(group, obj.Transform);
                foreach (var (e, bound) in entities)
                {
                    // Entities keep their file order within a group.
                    if (e.Group != group) continue;
                    var o = h.CreateObject(e.Name, g.Transform);
                    // Placed before the components are applied, so anything that runs in ApplyTo
                    // already finds the object on its cell.
                    o.Transform.LocalPosition = EntityLocalPosition(e.Cell);
                    bound.ApplyTo(o);
                }
            }
        });
    }

    /// <summary>
    /// Creates one child object with a Tilemap and fills it. Each grid cell is in just one of the
    /// two tile lists, so wall and ground do not cover the same cell.
    /// </summary>
    private static void MakeLayer(Host h, SceneObject floor, string name, int order, List<(Vector3Int Cell, Sprite Sprite)> tiles)
    {
        var layer = h.CreateObject(name, floor.Transform).AddComponent<Tilemap>();
        layer.SortingOrder = order;
        foreach (var (cell, sprite) in tiles) layer.SetTile(cell, sprite);
    }
}
