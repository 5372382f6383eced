/*
 * Converts the YAML values of a written component into setters that can be run on many component
 * objects. Bind finds the member for each field, and Convert checks the text against the member's
 * type and returns a maker, a delegate giving the value for one object. Faults are reported during
 * Bind, so running the setters parses nothing and reports nothing. The table of component names is
 * static and shared, and ContentLibrary asks it for the type before it has a component to bind.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Tower.Platform;
using YamlDotNet.RepresentationModel;

namespace Tower.Game.Content;

/// <summary>
/// Turns written fields into values on components. A designer field is a public, writable field or
/// property of a value kind content can hold: whole and real numbers, switches, texts, enumerations,
/// points, lists of texts, colours, sprites ("Sprites/Doors/yellow" is the first frame,
/// "Sprites/item3#4" the fifth), frame lists (a sheet path, or a list of sprites) and sounds ("Audio/door").
/// </summary>
/// <remarks>Before the art (or the sounds) is in, a missing picture (or sound) leaves the field at its default unreported.</remarks>
internal sealed class FieldBinder(Resources resources, Action<ContentProblem> report, bool checkSprites, bool checkSounds)
{
    /// <summary>
    /// Filled once, when the class is first used; names are matched by exact case.
    /// </summary>
    private static readonly Dictionary<string, Type> componentTypes = FindComponentTypes();

    private static Dictionary<string, Type> FindComponentTypes()
    {
        var map = new Dictionary<string, Type>(StringComparer.Ordinal);
        // The game's own components, entities first where names meet, then the host's drawing ones.
        var game = typeof(Monster).Assembly.GetTypes()
            .Where(t => t.IsPublic && !t.IsAbstract && !t.IsGenericTypeDefinition && typeof(Component).IsAssignableFrom(t))
            .OrderBy(t => t.Namespace == typeof(Monster).Namespace ? 0 : 1);
        // TryAdd keeps the first type under a name. The sort puts Monster's namespace first, so
        // its classes win over others of the game, and the two host types added below give way to
        // a game class of the same name.
        foreach (var t in game) map.TryAdd(t.Name, t);
        map.TryAdd(nameof(SpriteRenderer), typeof(SpriteRenderer));
        map.TryAdd(nameof(WorldText), typeof(WorldText));
        return map;
    }

    /// <summary>
    /// Null for an unknown name; ParseObject turns that into its "unknown component or key"
    /// message.
    /// </summary>
    public static Type? ComponentType(string name) => componentTypes.GetValueOrDefault(name);

    /// <summary>
    /// The setter of every field of the written that converts; each bad field is reported and left out.
    /// Values that can change (lists) are made fresh for every object.
    /// </summary>
    public Action<Component> Bind(WrittenComponent written)
    {
        var setters = new List<Action<Component>>();
        foreach (var f in written.Fields)
        {
            var member = FindMember(written.Type, f.Name);
            if (member is null)
            {
                report(new ContentProblem(f.File, f.Line, $"unknown field '{f.Name}' of {written.Name}"));
                continue;
            }
            var type = member is FieldInfo fi ? fi.FieldType : ((PropertyInfo)member).PropertyType;
            // The conversion happens here, once; the maker it returns is called in the setter,
            // once for each component it is run on.
            var make = Convert(type, f, written.Name);
            // Nothing is reported here: Convert has done so already, or has kept silent because
            // the pictures or sounds are not in yet. The member then keeps its default.
            if (make is null) continue;
            if (member is FieldInfo field) setters.Add(c => field.SetValue(c, make()));
            else
            {
                var prop = (PropertyInfo)member;
                setters.Add(c => prop.SetValue(c, make()));
            }
        }
        // Setters run in the order the fields are written, so if a name appears twice, the later
        // value stands.
        return c => { foreach (var s in setters) s(c); };
    }

    /// <summary>
    /// Looks for a field first, then a property. Readonly and constant fields, indexers and
    /// properties without a public setter are passed over, so Bind reports them as unknown.
    /// </summary>
    private static MemberInfo? FindMember(Type type, string name)
    {
        var field = type.GetField(name, BindingFlags.Public | BindingFlags.Instance);
        if (field is not null && !field.IsInitOnly && !field.IsLiteral) return field;
        var prop = type.GetProperty(name, BindingFlags.Public | BindingFlags.Instance);
        if (prop is not null && prop.CanWrite && prop.SetMethod is { IsPublic: true } && prop.GetIndexParameters().Length == 0) return prop;
        return null;
    }

    /// <summary>A maker of the value, or null (reported) when the written value does not fit.</summary>
    private Func<object?>? Convert(Type type, WrittenField f, string component)
    {
        string where = $"{component}.{f.Name}";
        var scalar = f.Value as YamlScalarNode;
        string? text = scalar?.Value;

        // Returns null so that a branch can report and leave in one statement, and Bind sees null
        // as "skip this field".
        Func<object?>? Fail(string why)
        {
            report(new ContentProblem(f.File, YamlText.Line(f.Value), $"{where}: {why}"));
            return null;
        }

        if (type == typeof(string))
        {
            if (scalar is null) return Fail("a text is expected");
            var s = text ?? "";
            return () => s;
        }
        if (type == typeof(int))
        {
            // Invariant culture keeps the result independent of the machine's settings. A sign and
            // outer spaces are allowed; "1.5" is not.
            if (scalar is null || !int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i))
                return Fail($"a whole number is expected, not '{Show(f.Value)}'");
            return () => i;
        }
        if (type == typeof(float))
        {
            if (scalar is null || !TryFloat(text, out var v)) return Fail($"a number is expected, not '{Show(f.Value)}'");
            return () => v;
        }
        if (type == typeof(bool))
        {
            if (scalar is null || !bool.TryParse(text, out var b)) return Fail($"true or false is expected, not '{Show(f.Value)}'");
            return () => b;
        }
        if (type.IsEnum)
        {
            // The check against the names comes first because Enum.Parse alone would also take a
            // number such as "2" or a list joined by commas. The name must match in case.
            if (scalar is null || text is null || !Enum.GetNames(type).Contains(text))
                return Fail($"one of {string.Join(", ", Enum.GetNames(type))} is expected, not '{Show(f.Value)}'");
            var e = Enum.Parse(type, text);
            return () => e;
        }
        if (type == typeof(Vector2))
        {
            if (f.Value is not YamlSequenceNode { Children.Count: 2 } seq
                || !TryFloat((seq[0] as YamlScalarNode)?.Value, out var x) || !TryFloat((seq[1] as YamlScalarNode)?.Value, out var y))
                return Fail($"a point [x, y] is expected, not '{Show(f.Value)}'");
            var p = new Vector2(x, y);
            return () => p;
        }
        if (type == typeof(List<string>) || type == typeof(string[]))
        {
            if (f.Value is not YamlSequenceNode seq || seq.Children.Any(c => c is not YamlScalarNode))
                return Fail("a list of texts is expected");
            var items = seq.Children.Select(c => ((YamlScalarNode)c).Value ?? "").ToArray();
            // Each call copies the items, so an object that changes its list does not change those
            // of other objects built from the same template.
            return type == typeof(string[]) ? () => items.ToArray() : () => new List<string>(items);
        }
        if (type == typeof(Color))
        {
            if (scalar is null || !Color.TryParseHex(text, out var col)) return Fail($"a colour \"#RRGGBB\" or \"#RRGGBBAA\" is expected, not '{Show(f.Value)}'");
            return () => col;
        }
        if (type == typeof(Sprite))
        {
            if (scalar is null) return Fail("a sprite path is expected");
            var sp = LoadSprite(text ?? "", f, where);
            // Null passes straight on: LoadSprite has reported the fault if it is one. The sprite
            // itself is shared by the objects, not copied.
            return sp is null ? null : () => sp;
        }
        if (type == typeof(Sprite[]))
        {
            Sprite[] frames;
            if (scalar is not null)
            {
                // One path stands for all frames of the sheet. A '#' is not split off here; single
                // frames are chosen in the list form below.
                frames = resources.LoadSprites(text ?? "");
                if (frames.Length == 0) return checkSprites ? Fail($"sprite '{text}' not found") : null;
            }
            else if (f.Value is YamlSequenceNode seq && seq.Children.All(c => c is YamlScalarNode))
            {
                var list = new List<Sprite>();
                foreach (var c in seq.Children)
                {
                    // The copy of the field carries the item's own node, so a fault is reported at
                    // the line of that item and not at the start of the list.
                    var sp = LoadSprite(((YamlScalarNode)c).Value ?? "", f with { Value = c }, where);
                    // One bad item drops the whole list, and the items after it are not looked at;
                    // a shorter list would shift the frames that follow.
                    if (sp is null) return null;
                    list.Add(sp);
                }
                frames = list.ToArray();
            }
            else return Fail("a sprite sheet path or a list of sprites is expected");
            return () => frames.ToArray();
        }
        if (type == typeof(AudioClip))
        {
            if (scalar is null || string.IsNullOrEmpty(text)) return Fail("a sound path is expected");
            var clip = resources.LoadClip(text);
            if (clip is null)
            {
                // A null clip has two causes. If the .wav file exists it could not be read, which
                // is a fault even when checkSounds is off; if it does not, that is reported only
                // when checkSounds is on.
                if (resources.ResolveFile(text + ".wav") is not null) return Fail($"sound '{text}' cannot be read");
                return checkSounds ? Fail($"sound '{text}' not found") : null;
            }
            return () => clip;
        }
        return Fail($"cannot be set from content (a {type.Name})");
    }

    /// <summary>
    /// Splits "path#frame" and returns that frame, or null. "Sprites/item3#4" gives the path
    /// "Sprites/item3" and index 4, the fifth frame; without a '#' the index stays 0.
    /// </summary>
    private Sprite? LoadSprite(string reference, WrittenField f, string where)
    {
        var path = reference;
        int index = 0;
        var hash = reference.LastIndexOf('#');
        if (hash >= 0)
        {
            path = reference[..hash];
            // NumberStyles.None allows digits only, so the index cannot be negative and "item3#",
            // "item3#-1" or "item3# 4" is reported.
            if (!int.TryParse(reference[(hash + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out index))
            {
                report(new ContentProblem(f.File, YamlText.Line(f.Value), $"{where}: '{reference}' has no frame number after '#'"));
                return null;
            }
        }
        var frames = resources.LoadSprites(path);
        if (frames.Length == 0)
        {
            if (!checkSprites) return null;
            report(new ContentProblem(f.File, YamlText.Line(f.Value), $"{where}: sprite '{path}' not found"));
            return null;
        }
        // Frames count from 0: a sheet of 4 has frames 0 to 3, and "#4" is reported.
        if (index >= frames.Length)
        {
            report(new ContentProblem(f.File, YamlText.Line(f.Value), $"{where}: sprite '{path}' has {frames.Length} frames, no frame {index}"));
            return null;
        }
        return frames[index];
    }

    /// <summary>
    /// Takes a sign, a decimal point and an exponent, as in "-0.5" or "1e3", whatever the machine's
    /// culture; "1,5" fails because no thousands separator is allowed. Null text fails too, which
    /// covers list items that are not scalars.
    /// </summary>
    private static bool TryFloat(string? text, out float v) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out v);

    /// <summary>
    /// For messages: the text of a scalar, or the kind of node, such as "sequence" or "mapping",
    /// when a list or map was written in its place.
    /// </summary>
    private static string Show(YamlNode n) => n is YamlScalarNode s ? s.Value ?? "" : n.NodeType.ToString().ToLowerInvariant();
}
