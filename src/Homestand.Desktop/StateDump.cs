using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Security.Cryptography;
using System.Text.Json;
using Homestand.Engine.Core;
using Homestand.Engine.UI;

namespace Homestand.Desktop;

/// <summary>
/// The state of a run as JSON, for scripted checks: the frame, the physics steps, the time scale and the
/// reasons time is stopped, every active scene object (its id, transform, and for a UI object its size,
/// text, alpha and whether it can be clicked, with every component's members of the run: an actor's
/// kind, health, state and timers, the roster and the offers), the application's statics, the battle
/// controller's members of the run and the stored profile, and the state hash. Which fields and statics are
/// the run's is the explicit list of <see cref="RunFields"/>.
/// </summary>
public static class StateDump
{
    /// <summary>
    /// Values taken from the device's clock (the free-run clock, the day of the daily reset, the cover's
    /// countdown): no seeded run controls them, so the state hash leaves them out.
    /// </summary>
    static readonly HashSet<string> clockValues = new(StringComparer.Ordinal) { "current_time", "power_time", "day_time" };

    /// <summary>
    /// The window's place on the desktop, stored by a window and never by a headless run, and how many world
    /// frames it runs to each of its own (the HUD's ×1/×2): no part of the run.
    /// </summary>
    static readonly HashSet<string> windowValues = new(StringComparer.Ordinal) { "window_x", "window_y", "window_w", "window_h", "fast_forward" };

    /// <param name="frame">World frames run.</param>
    /// <param name="statics">The type whose statics of the run go under "app".</param>
    /// <param name="battle">The object whose members of the run go under "battle"; null leaves it out.</param>
    public static void Write(Stream stream, World world, long frame, Type statics, object battle)
    {
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteString("state_hash", Hash(world, statics, battle));
        w.WriteNumber("frame", frame);
        Write(w, world, statics, battle, forHash: false);
        w.WriteEndObject();
    }

    public static void WriteFile(string path, World world, long frame, Type statics, object battle)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        using var f = File.Create(full);
        Write(f, world, frame, statics, battle);
    }

    /// <summary>
    /// A digest of everything that decides the run: objects and their transforms, every component's members
    /// of the run, the run's statics, the roster and offers, the physics steps, the pause reasons and the
    /// profile, at full precision, without texts (they follow from the state) or the clock's values.
    /// Two runs with the same seed and input give the same hash at any speed, in a window or headless.
    /// </summary>
    public static string Hash(World world, Type statics, object battle)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            Write(w, world, statics, battle, forHash: true);
            w.WriteEndObject();
        }
        return Convert.ToHexStringLower(SHA256.HashData(buffer.ToArray()))[..16];
    }

    static void Write(Utf8JsonWriter w, World world, Type statics, object battle, bool forHash)
    {
        w.WriteNumber("world_frame", world.FrameCount);
        w.WriteNumber("physics_steps", world.FixedStepCount);
        w.WriteNumber("time", world.Time);
        w.WriteNumber("time_scale", world.TimeScale);
        w.WriteStartArray("paused_for");
        foreach (var r in world.PauseReasons) w.WriteStringValue(r);
        w.WriteEndArray();

        w.WriteStartArray("objects");
        foreach (var go in world.AllObjects())
            if (go.ActiveInHierarchy && !go.IsDestroying) WriteObject(w, go, forHash);
        w.WriteEndArray();

        w.WriteStartObject("app");
        if (statics != null) WriteStatics(w, statics, forHash);
        w.WriteEndObject();

        if (battle != null)
        {
            w.WriteStartObject("battle");
            WriteFields(w, battle, forHash);
            w.WriteEndObject();
        }

        w.WriteStartObject("profile");
        foreach (var s in world.Settings.All())
        {
            if (forHash && (clockValues.Contains(s.Key) || windowValues.Contains(s.Key))) continue;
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
    }

    static void WriteObject(Utf8JsonWriter w, GameObject go, bool forHash)
    {
        var p = go.Position;
        var lp = go.LocalPosition;
        var scale = go.LocalScale;
        w.WriteStartObject();
        w.WriteNumber("id", go.Id);
        w.WriteString("path", go.Path);
        w.WriteString("tag", go.Tag);
        w.WriteNumber("x", Round(p.X, forHash));
        w.WriteNumber("y", Round(p.Y, forHash));
        w.WriteNumber("local_x", Round(lp.X, forHash));
        w.WriteNumber("local_y", Round(lp.Y, forHash));
        w.WriteNumber("rotation", Round(go.Rotation, forHash));
        w.WriteNumber("scale_x", Round(scale.X, forHash));
        w.WriteNumber("scale_y", Round(scale.Y, forHash));
        var rect = go.GetComponent<UiRect>();
        if (rect != null)
        {
            var (_, size) = rect.GetRect();
            w.WriteNumber("width", Round(size.X, forHash));
            w.WriteNumber("height", Round(size.Y, forHash));
        }
        var text = go.GetComponent<UiText>();
        if (text != null && !forHash) w.WriteString("text", text.Text);
        var group = go.GetComponent<CanvasGroup>();
        if (group != null) w.WriteNumber("alpha", Round(group.Alpha, forHash));
        var button = go.GetComponent<UiButton>();
        if (button != null) w.WriteBoolean("interactable", button.CanClick);
        w.WriteStartArray("components");
        foreach (var c in go.Components)
        {
            if (c.IsDestroyed) continue;
            WriteComponent(w, c, forHash);
            foreach (var service in RunFields.ServicesAfter(c)) WriteComponent(w, service, forHash);
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>A component, or a service shown where it stood as one (<see cref="RunFields.ServicesAfter"/>): its type's name and its members of the run.</summary>
    static void WriteComponent(Utf8JsonWriter w, object c, bool forHash)
    {
        w.WriteStartObject();
        w.WriteString("type", c.GetType().Name);
        WriteFields(w, c, forHash);
        w.WriteEndObject();
    }

    static double Round(float v, bool exact) => exact ? v : Math.Round(v, 4);

    static void WriteStatics(Utf8JsonWriter w, Type type, bool forHash)
    {
        foreach (var m in RunFields.Statics(type))
            if (IsPlain(m.Type) && (!forHash || !clockValues.Contains(m.Name) && !windowValues.Contains(m.Name))) WriteMember(w, m.Name, () => m.Get(null), forHash);
    }

    /// <summary>
    /// The members of the run (<see cref="RunFields"/>) of plain type, in name order, arrays of plain
    /// values, and lists of records (the roster, the offers, the spawn list) as arrays of their own members.
    /// </summary>
    static void WriteFields(Utf8JsonWriter w, object target, bool forHash)
    {
        foreach (var m in RunFields.Of(target.GetType()))
        {
            if (IsPlain(m.Type))
            {
                WriteMember(w, m.Name, () => m.Get(target), forHash);
            }
            else if (IsRecordList(m.Type) && m.Get(target) is IList list)
            {
                w.WriteStartArray(m.Name);
                foreach (var item in list)
                {
                    if (item == null) { w.WriteNullValue(); continue; }
                    if (IsPlain(item.GetType())) { WriteValue(w, item); continue; }
                    w.WriteStartObject();
                    WriteFields(w, item, forHash);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }
        }
    }

    /// <summary>An array of plain values, or a list of them or of the game's own records (not of scene objects or components).</summary>
    public static bool IsRecordList(Type t)
    {
        if (t.IsArray) return IsPlain(t.GetElementType()!);
        if (!t.IsGenericType || t.GetGenericTypeDefinition() != typeof(List<>)) return false;
        var item = t.GetGenericArguments()[0];
        return IsPlain(item) || (item.IsClass && item.Assembly != typeof(World).Assembly && !typeof(Component).IsAssignableFrom(item) && item != typeof(GameObject));
    }

    /// <summary>Values a script can compare: numbers, flags, enumerations and text.</summary>
    public static bool IsPlain(Type t) => (t.IsPrimitive && t != typeof(nint) && t != typeof(nuint)) || t.IsEnum || t == typeof(string) || t == typeof(decimal);

    static void WriteMember(Utf8JsonWriter w, string name, Func<object?> get, bool forHash)
    {
        object? v;
        try
        {
            v = get();
        }
        catch (Exception e)
        {
            var inner = e is TargetInvocationException { InnerException: { } thrown } ? thrown : e;
            w.WriteString(name, $"error: {inner.Message}");
            return;
        }
        w.WritePropertyName(name);
        WriteValue(w, v);
    }

    static void WriteValue(Utf8JsonWriter w, object? v)
    {
        switch (v)
        {
            case null: w.WriteNullValue(); break;
            case bool b: w.WriteBooleanValue(b); break;
            case string s: w.WriteStringValue(s); break;
            case Enum e: w.WriteStringValue(e.ToString()); break;
            case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
            case float or double: w.WriteStringValue(Convert.ToString(v, CultureInfo.InvariantCulture)); break;
            case char c: w.WriteStringValue(c.ToString()); break;
            case decimal m: w.WriteNumberValue(m); break;
            case ulong u: w.WriteNumberValue(u); break;
            default: w.WriteNumberValue(Convert.ToInt64(v, CultureInfo.InvariantCulture)); break;
        }
    }
}
