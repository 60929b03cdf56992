/*
 * Loads the built game assembly with Mono.Cecil and fails when a type refers to one in a room
 * above its own. RoomUses walks the types, Named collects what each one refers to, and RoomOf
 * turns both ends into rooms, so that references between two rooms are gathered per pair. The
 * first test keeps the pairs that point upward, and Table prints them all for the test output.
 * RoomUses skips types without a room, so the second test is needed to make sure that no type
 * escapes the check that way.
 */
using Homestand.Game.app;
using Mono.Cecil.Cil;
using Mono.Cecil;
using Xunit.Abstractions;

namespace Homestand.Tests;

/// <summary>
/// The game's folders are rooms with one-way doors: a room uses only itself and the rooms below it.
/// From the bottom: <c>app</c> (profile, clocks, random, the run's counters), <c>ads</c> (the host's
/// videos and answers), <c>enemy</c>, <c>hero</c>, <c>battle</c>, <c>ui</c> (the screens, which listen),
/// and <c>Scene</c>, which builds them all. The check reads the compiled game: every type a type names
/// in its base, fields, signatures, attributes and method bodies.
/// </summary>
public class RoomRuleTests(ITestOutputHelper output)
{
    /// <summary>
    /// The order is the rule itself: a room may use those before it. A new folder needs its name
    /// here at the right height, or its types are reported as strays.
    /// </summary>
    public static readonly string[] Rooms = ["app", "ads", "enemy", "hero", "battle", "ui", "Scene"];

    [Fact]
    public void Every_room_uses_only_itself_and_the_rooms_below_it()
    {
        var uses = RoomUses();
        // Written before the assertion, so the table is there when the test fails too.
        output.WriteLine(Table(uses));
        // RoomOf returns names from Rooms or null, and null is dropped earlier, so both indexes
        // are valid here. As an example, hero (3) using ui (5) is upward, while ui using hero is
        // allowed.
        var upward = uses.Where(u => Array.IndexOf(Rooms, u.Key.To) > Array.IndexOf(Rooms, u.Key.From)).ToDictionary();

        Assert.Empty(upward.Select(u => $"{u.Key.From} -> {u.Key.To}: {string.Join(", ", u.Value)}"));
    }

    [Fact]
    public void Every_type_of_the_game_lives_in_a_room()
    {
        var strays = GameTypes().Where(t => RoomOf(t) is null).Select(t => t.FullName);
        Assert.Empty(strays);
    }

    static ModuleDefinition Game() => ModuleDefinition.ReadModule(typeof(App).Assembly.Location);

    /// <summary>
    /// Nested types are left out because their outermost type decides their room.
    /// </summary>
    static IEnumerable<TypeDefinition> GameTypes() =>
        Game().GetTypes().Where(t => t.Name != "<Module>" && !t.Name.StartsWith("<", StringComparison.Ordinal) && t.DeclaringType is null);

    /// <summary>
    /// Climbs to the outermost type first, since a nested type carries no namespace of its own in
    /// metadata. "Homestand.Game.hero" gives "hero"; a deeper namespace such as
    /// "Homestand.Game.hero.x" leaves "hero.x", which is no room, and gives null.
    /// </summary>
    static string? RoomOf(TypeReference type)
    {
        while (type.DeclaringType != null) type = type.DeclaringType;
        const string prefix = "Homestand.Game.";
        if (!type.Namespace.StartsWith(prefix, StringComparison.Ordinal)) return null;
        var room = type.Namespace[prefix.Length..];
        return Array.IndexOf(Rooms, room) >= 0 ? room : null;
    }

    /// <summary>Room to room, with the names of the used types (and who uses them).</summary>
    static Dictionary<(string From, string To), SortedSet<string>> RoomUses()
    {
        var uses = new Dictionary<(string, string), SortedSet<string>>();
        // Nested types are walked as well, so code inside them counts towards the room of their
        // outermost type.
        foreach (var type in Game().GetTypes())
        {
            var from = RoomOf(type);
            if (from is null) continue;
            foreach (var used in Named(type))
            {
                var to = RoomOf(used);
                if (to is null || to == from) continue;
                var outer = used;
                while (outer.DeclaringType != null) outer = outer.DeclaringType;
                var user = type;
                while (user.DeclaringType != null) user = user.DeclaringType;
                if (!uses.TryGetValue((from, to), out var names)) uses[(from, to)] = names = [];
                // Both names are those of outermost types, and the sorted set keeps one entry
                // however often the pair occurs.
                names.Add($"{user.Name}>{outer.Name}");
            }
        }
        return uses;
    }

    /// <summary>
    /// The result may hold repeats and types from the same room or from libraries; RoomUses filters
    /// them.
    /// </summary>
    static IEnumerable<TypeReference> Named(TypeDefinition type)
    {
        var found = new List<TypeReference>();
        void Add(TypeReference t)
        {
            switch (t)
            {
                // Reached for instance by an interface, which has no base type.
                case null: return;
                // Must come before TypeSpecification, its base class, or the type arguments would
                // be lost. A List of some type yields both the list type and that type.
                case GenericInstanceType g:
                    Add(g.ElementType);
                    foreach (var a in g.GenericArguments) Add(a);
                    return;
                // Arrays, by-reference types and the like are unwrapped until a plain type is
                // left.
                case TypeSpecification s: Add(s.ElementType); return;
                default: found.Add(t); return;
            }
        }
        void Attributes(ICustomAttributeProvider p)
        {
            foreach (var a in p.CustomAttributes) Add(a.AttributeType);
        }
        void Member(MemberReference m)
        {
            Add(m.DeclaringType);
            switch (m)
            {
                case FieldReference f: Add(f.FieldType); break;
                case MethodReference mr:
                    Add(mr.ReturnType);
                    foreach (var p in mr.Parameters) Add(p.ParameterType);
                    if (mr is GenericInstanceMethod gm) foreach (var a in gm.GenericArguments) Add(a);
                    break;
            }
        }

        Add(type.BaseType);
        Attributes(type);
        foreach (var i in type.Interfaces) Add(i.InterfaceType);
        foreach (var f in type.Fields) { Add(f.FieldType); Attributes(f); }
        foreach (var p in type.Properties) { Add(p.PropertyType); Attributes(p); }
        foreach (var e in type.Events) Add(e.EventType);
        foreach (var m in type.Methods)
        {
            Member(m);
            Attributes(m);
            // Abstract and interface methods have no body to read.
            if (!m.HasBody) continue;
            foreach (var v in m.Body.Variables) Add(v.VariableType);
            foreach (var instruction in m.Body.Instructions)
                switch (instruction.Operand)
                {
                    // Must come before MemberReference, which TypeReference derives from; the
                    // other way round, a cast or typeof would record just the declaring type of
                    // its operand.
                    case TypeReference t: Add(t); break;
                    case MemberReference member: Member(member); break;
                }
        }
        return found;
    }

    static string Table(Dictionary<(string From, string To), SortedSet<string>> uses)
    {
        var lines = new List<string> { "room    uses" };
        foreach (var from in Rooms)
        {
            // Rooms used against the rule get a "^" in front, and the lines added afterwards name
            // the types behind them.
            var to = Rooms.Where(r => uses.ContainsKey((from, r))).Select(r =>
                (Array.IndexOf(Rooms, r) > Array.IndexOf(Rooms, from) ? "^" : "") + r);
            lines.Add($"{from,-7} {string.Join(" ", to)}");
        }
        foreach (var ((from, to), names) in uses.Where(u => Array.IndexOf(Rooms, u.Key.To) > Array.IndexOf(Rooms, u.Key.From)).OrderBy(u => Array.IndexOf(Rooms, u.Key.From)))
            lines.Add($"  {from} -> {to}: {string.Join(", ", names)}");
        return string.Join("\n", lines);
    }
}
