using System.Reflection;
using Homestand.Engine.Core;
using Homestand.Game.app;

namespace Homestand.Desktop.Tests;

/// <summary>
/// The explicit list of what decides a run (<see cref="RunFields"/>) against the game's types: a public
/// field a component gains is part of the run and must be listed, or the state hash would silently
/// leave it out; every listed name must still name something.
/// </summary>
public class RunFieldsTests
{
    static readonly Assembly[] gameAssemblies = { typeof(World).Assembly, typeof(App).Assembly, typeof(StateDump).Assembly };

    static bool Shown(Type t) => StateDump.IsPlain(t) || StateDump.IsRecordList(t);

    /// <summary>The record type a list member holds, when it is a list of the game's records.</summary>
    static Type? RecordOf(Type t) =>
        t.IsGenericType && StateDump.IsRecordList(t) && !StateDump.IsPlain(t.GetGenericArguments()[0]) ? t.GetGenericArguments()[0] : null;

    [Fact]
    public void Every_public_field_a_component_or_one_of_its_records_declares_is_listed()
    {
        var checkedTypes = new HashSet<Type>();
        var components = gameAssemblies.SelectMany(a => a.GetTypes()).Where(t => typeof(Component).IsAssignableFrom(t)).ToList();
        var queue = new Queue<Type>(components);
        // A component's parts (its read-only fields of the game's own classes, as the battle's field,
        // hero part, shots and waves) are the run's too: a field added to one must be listed as well.
        foreach (var part in components.SelectMany(c => c.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                     .Where(f => f.IsInitOnly && f.FieldType.IsClass && f.FieldType.Assembly == typeof(App).Assembly))
            queue.Enqueue(part.FieldType);
        // The names listed on each type: a path ("part.field") lists its last step on the part's type,
        // and the parts a path goes through are the run's too, so their public fields are checked as well.
        var listedOn = new Dictionary<Type, HashSet<string>>();
        void List(Type on, string name)
        {
            if (!listedOn.TryGetValue(on, out var names)) listedOn[on] = names = new HashSet<string>();
            names.Add(name);
            queue.Enqueue(on);
        }
        foreach (var (type, names) in RunFields.Declared)
            foreach (var path in names)
            {
                var steps = path.Split('.');
                var at = type;
                foreach (var step in steps[..^1]) at = RunFields.Resolve(at, step, BindingFlags.Instance).Type;
                List(at, steps[^1]);
                queue.Enqueue(type);
            }
        var missing = new List<string>();
        while (queue.Count > 0)
        {
            var type = queue.Dequeue();
            if (!checkedTypes.Add(type)) continue;
            var listed = listedOn.GetValueOrDefault(type) ?? new HashSet<string>();
            foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly).Where(f => Shown(f.FieldType)))
                if (!listed.Contains(f.Name)) missing.Add($"{type.FullName}.{f.Name}");
            foreach (var m in RunFields.Of(type))
                if (RecordOf(m.Type) is { } record) queue.Enqueue(record);
        }
        Assert.True(missing.Count == 0,
            "public fields not in RunFields (list them, or make what is not part of the run a property or not public): " + string.Join(", ", missing));
        // The walk reached the records the roster and the offers hold, and the battle's parts.
        Assert.Contains(typeof(Homestand.Game.hero.SkillAll), checkedTypes);
        Assert.Contains(typeof(Homestand.Game.hero.EnemyShots), checkedTypes);
    }

    [Fact]
    public void Every_listed_name_is_a_member_the_dump_can_show()
    {
        foreach (var type in RunFields.Declared.Keys)
        {
            var members = RunFields.Of(type);
            Assert.NotEmpty(members);
            foreach (var m in members) Assert.True(Shown(m.Type), $"{type.Name}.{m.Name} is a {m.Type.Name}, which the dump cannot show");
            Assert.Equal(members.Length, members.Select(m => m.Name).Distinct().Count());
        }
        Assert.All(RunFields.Statics(typeof(App)), m => Assert.True(StateDump.IsPlain(m.Type), $"App.{m.Name} is a {m.Type.Name}"));
    }

    [Fact]
    public void Every_public_static_of_the_application_is_listed()
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy;
        var listed = RunFields.Statics(typeof(App)).Select(m => m.Name).ToHashSet();
        var statics = typeof(App).GetFields(flags).Where(f => StateDump.IsPlain(f.FieldType)).Select(f => f.Name)
            .Concat(typeof(App).GetProperties(flags).Where(p => p.GetIndexParameters().Length == 0 && p.GetMethod != null && StateDump.IsPlain(p.PropertyType)).Select(p => p.Name));
        var missing = statics.Where(s => !listed.Contains(s)).ToList();
        Assert.True(missing.Count == 0, "statics of App not in RunFields: " + string.Join(", ", missing));
    }

    sealed class Part
    {
        int hidden = 7;
        public int Shown => hidden * 2;
        public void Set(int v) => hidden = v;
    }

    sealed class Owner
    {
        Part? part = new();
        public Part? Part => part;
        public void Drop() => part = null;
    }

    [Fact]
    public void A_path_reads_a_private_field_through_a_part_and_a_missing_step_is_named()
    {
        var owner = new Owner();
        var hidden = RunFields.Resolve(typeof(Owner), "part.hidden", BindingFlags.Instance);
        var shown = RunFields.Resolve(typeof(Owner), "Part.Shown", BindingFlags.Instance);
        Assert.Equal(("hidden", typeof(int)), (hidden.Name, hidden.Type));
        owner.Part!.Set(11);
        Assert.Equal(11, hidden.Get(owner));
        Assert.Equal(22, shown.Get(owner));
        owner.Drop();
        Assert.Null(hidden.Get(owner));

        var e = Assert.Throws<InvalidOperationException>(() => RunFields.Resolve(typeof(Owner), "part.gone", BindingFlags.Instance));
        Assert.Contains("\"gone\"", e.Message);
    }
}
