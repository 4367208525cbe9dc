/*
 * Recycles command buffers through a thread-safe bag. Release empties and stores a buffer, which
 * its releaser must then leave alone; Get reuses one only under the same name.
 */
using System.Collections.Concurrent;

namespace Tarmaris.Engine;

/// <summary>Command buffers handed out per frame and returned after use.</summary>
public static class CommandBufferPool
{
    private static readonly ConcurrentBag<CommandBuffer> Free = new();

    public static CommandBuffer Get(string name = "")
    {
        if (Free.TryTake(out var cb) && cb.Name == name) { cb.Clear(); return cb; }
        return new CommandBuffer(name);
    }

    public static void Release(CommandBuffer cb)
    {
        cb.Clear();
        Free.Add(cb);
    }
}
