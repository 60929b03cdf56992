using System.Reflection;
using Homestand.Engine.Core;

namespace Homestand.Engine.Platform;

/// <summary>The native host: the game calls it by method name; it answers through <see cref="NativeBridge.Send"/>.</summary>
public interface INativeHost
{
    void Call(string method, params object[] args);
}

/// <summary>No host at all: every call is dropped.</summary>
public sealed class NoNativeHost : INativeHost
{
    public void Call(string method, params object[] args) { }
}

/// <summary>Marks a parameterless method that the native host may call by name.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class HostCallbackAttribute : Attribute { }

/// <summary>
/// Carries the host's answers to the game: a message names a scene object and a method; it is queued
/// (from any thread) and delivered on the main thread between frames, only to methods that a component
/// of that object declares with <see cref="HostCallbackAttribute"/>.
/// </summary>
public sealed class NativeBridge
{
    readonly World world;
    readonly Queue<(string receiver, string method)> queue = new();
    readonly List<Component> scratch = new();

    internal NativeBridge(World world) => this.world = world;

    public void Send(string receiverObject, string method)
    {
        lock (queue) queue.Enqueue((receiverObject, method));
    }

    public int Pending { get { lock (queue) return queue.Count; } }

    /// <param name="endOfFrame">The answers sent during the frame, delivered at its end; else those queued since the last frame.</param>
    internal void Deliver(bool endOfFrame)
    {
        world.InputFeed?.Feed(world, endOfFrame);
        while (true)
        {
            (string receiver, string method) msg;
            lock (queue)
            {
                if (queue.Count == 0) return;
                msg = queue.Dequeue();
            }
            world.InputRecorder?.Handled(new InputEvent(world.FrameCount, endOfFrame ? InputKind.HostAnswerAtEnd : InputKind.HostAnswer, 0, 0, msg.receiver, msg.method));
            Dispatch(msg.receiver, msg.method);
        }
    }

    void Dispatch(string receiver, string method)
    {
        var go = world.Find(receiver);
        if (go == null)
        {
            world.Log.Info($"host message {method} for unknown object {receiver} ignored");
            return;
        }
        scratch.Clear();
        go.GetComponents(scratch);
        bool delivered = false;
        foreach (var c in scratch)
        {
            var m = c.GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            if (m == null || m.GetCustomAttribute<HostCallbackAttribute>() == null) continue;
            // A failing callback is the game's own fault: let its exception through as it was thrown.
            m.Invoke(c, BindingFlags.DoNotWrapExceptions, null, null, null);
            delivered = true;
        }
        if (!delivered) world.Log.Info($"host message {method} for {receiver} ignored: no such callback");
    }
}
