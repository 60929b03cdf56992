using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Homestand.Engine;

namespace Homestand.Desktop;

/// <summary>
/// The state of a run as JSON, for scripted checks: the frame, the time scale, every active scene
/// object (with its size and text, for a UI object), the application's static fields, the battle controller's plain fields and the stored profile.
/// The statics and fields are found by reflection, so what the game adds shows up without a change here.
/// </summary>
public static class StateDump
{
    /// <param name="frame">Host frames run.</param>
    /// <param name="statics">The type whose public static fields and properties go under "app".</param>
    /// <param name="battle">The object whose public instance fields go under "battle"; null leaves it out.</param>
    public static void Write(Stream stream, World world, long frame, Type statics, object battle)
    {
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteNumber("frame", frame);
        w.WriteNumber("world_frame", world.FrameCount);
        w.WriteNumber("time", world.Time);
        w.WriteNumber("time_scale", world.TimeScale);

        w.WriteStartArray("objects");
        foreach (var go in world.AllObjects())
        {
            if (!go.ActiveInHierarchy || go.IsDestroying) continue;
            var p = go.Position;
            var lp = go.LocalPosition;
            w.WriteStartObject();
            w.WriteString("path", go.Path);
            w.WriteString("tag", go.Tag);
            w.WriteNumber("x", Round(p.X));
            w.WriteNumber("y", Round(p.Y));
            w.WriteNumber("local_x", Round(lp.X));
            w.WriteNumber("local_y", Round(lp.Y));
            var rect = go.GetComponent<UiRect>();
            if (rect != null)
            {
                var (_, size) = rect.GetRect();
                w.WriteNumber("width", Round(size.X));
                w.WriteNumber("height", Round(size.Y));
            }
            var text = go.GetComponent<UiText>();
            if (text != null) w.WriteString("text", text.Text);
            w.WriteStartArray("components");
            foreach (var c in go.Components)
                if (!c.IsDestroyed) w.WriteStringValue(c.GetType().Name);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        w.WriteEndArray();

        w.WriteStartObject("app");
        if (statics != null) WriteStatics(w, statics);
        w.WriteEndObject();

        if (battle != null)
        {
            w.WriteStartObject("battle");
            WriteFields(w, battle);
            w.WriteEndObject();
        }

        w.WriteStartObject("profile");
        foreach (var s in world.Settings.All())
        {
            switch (s.Type)
            {
                case "int" when long.TryParse(s.Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long i):
                    w.WriteNumber(s.Key, i);
                    break;
                case "float" when double.TryParse(s.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out double f) && double.IsFinite(f):
                    w.WriteNumber(s.Key, f);
                    break;
                default:
                    w.WriteString(s.Key, s.Value);
                    break;
            }
        }
        w.WriteEndObject();
        w.WriteEndObject();
    }

    public static void WriteFile(string path, World world, long frame, Type statics, object battle)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        using var f = File.Create(full);
        Write(f, world, frame, statics, battle);
    }

    static double Round(float v) => Math.Round(v, 4);

    static void WriteStatics(Utf8JsonWriter w, Type type)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy;
        var members = new SortedDictionary<string, Func<object>>(StringComparer.Ordinal);
        foreach (var f in type.GetFields(flags))
            if (IsPlain(f.FieldType)) members[f.Name] = () => f.GetValue(null);
        foreach (var p in type.GetProperties(flags))
            if (p.GetIndexParameters().Length == 0 && p.GetMethod != null && IsPlain(p.PropertyType))
                members[p.Name] = () => p.GetValue(null);
        foreach (var (name, get) in members) WriteMember(w, name, get);
    }

    static void WriteFields(Utf8JsonWriter w, object target)
    {
        foreach (var f in target.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.Name, StringComparer.Ordinal))
            if (IsPlain(f.FieldType)) WriteMember(w, f.Name, () => f.GetValue(target));
    }

    /// <summary>Values a script can compare: numbers, flags, enumerations and text.</summary>
    static bool IsPlain(Type t) => (t.IsPrimitive && t != typeof(nint) && t != typeof(nuint)) || t.IsEnum || t == typeof(string) || t == typeof(decimal);

    static void WriteMember(Utf8JsonWriter w, string name, Func<object> get)
    {
        object v;
        try
        {
            v = get();
        }
        catch (Exception e)
        {
            var inner = e is TargetInvocationException { InnerException: not null } t ? t.InnerException : e;
            w.WriteString(name, $"error: {inner.Message}");
            return;
        }
        switch (v)
        {
            case null: w.WriteNull(name); break;
            case bool b: w.WriteBoolean(name, b); break;
            case string s: w.WriteString(name, s); break;
            case Enum e: w.WriteString(name, e.ToString()); break;
            case float f when float.IsFinite(f): w.WriteNumber(name, f); break;
            case double d when double.IsFinite(d): w.WriteNumber(name, d); break;
            case float or double: w.WriteString(name, Convert.ToString(v, CultureInfo.InvariantCulture)); break;
            case char c: w.WriteString(name, c.ToString()); break;
            case decimal m: w.WriteNumber(name, m); break;
            case ulong u: w.WriteNumber(name, u); break;
            default: w.WriteNumber(name, Convert.ToInt64(v, CultureInfo.InvariantCulture)); break;
        }
    }
}
