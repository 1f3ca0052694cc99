using Stillwend.Engine.Rendering;
using Stillwend.Engine.Routines;
using Stillwend.Engine.Runtime;

namespace Stillwend.Engine.Storage;

/// <summary>
/// A picture entry read and decoded on a worker thread, handed over on the main thread: the main thread never spends a
/// frame decoding. Yield it from a routine to wait for it.
/// </summary>
public sealed class TextureRequest : CustomYield
{
    internal TextureRequest(string name, Func<byte[]?> read, MainThreadQueue? mainThread)
    {
        Name = name;
        Task = System.Threading.Tasks.Task.Run(() =>
        {
            var bytes = read();
            bool found = bytes != null;
            var texture = bytes != null ? Texture2D.Decode(bytes, name) : null;
            if (mainThread != null) mainThread.Post(() => Finish(found, texture));
            else Finish(found, texture);
            return texture;
        });
    }

    /// <summary>The name the entry was asked for by.</summary>
    public string Name { get; }

    /// <summary>The worker's read and decode, for code that awaits rather than yields.</summary>
    public Task<Texture2D?> Task { get; }

    /// <summary>True once the result has been handed over on the main thread.</summary>
    public bool isDone { get; private set; }

    /// <summary>Whether the entry could be read (false when it is missing or unreadable).</summary>
    public bool found { get; private set; }

    /// <summary>The decoded picture; null until done, and when the entry is missing, unreadable or no picture.</summary>
    public Texture2D? texture { get; private set; }

    public override bool keepWaiting => !isDone;

    private void Finish(bool wasFound, Texture2D? result)
    {
        found = wasFound;
        texture = result;
        isDone = true;
    }
}
