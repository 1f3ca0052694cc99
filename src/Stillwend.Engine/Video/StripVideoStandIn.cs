using Stillwend.Engine.Logging;
using Stillwend.Engine.Rendering;

namespace Stillwend.Engine.Video;

/// <summary>
/// The strip-video library stood in for: no strip format exists on this machine, so it never has a buffer ready
/// (-1), records the centre slices it is told, says once why nothing plays, and gives 4x4 placeholders in place of
/// the library's large textures. Tests script <see cref="NextBufferAndRotation"/> to play a library that answers.
/// </summary>
public sealed class StripVideoStandIn : IStripVideoLibrary
{
    private bool warned;
    private int nextEvent = 1;

    /// <summary>The file named last.</summary>
    public string VideoFilePath { get; private set; } = "";

    /// <summary>Every centre slice the caller reported, in order.</summary>
    public List<int> CenterSlices { get; } = new();

    /// <summary>The render events run so far.</summary>
    public List<int> RenderEventsRun { get; } = new();

    /// <summary>What <see cref="GetCurrentBufferAndRotation"/> answers; -1 (nothing ready) unless a test sets it.</summary>
    public int NextBufferAndRotation { get; set; } = -1;

    /// <summary>Whether decoding was started and not stopped.</summary>
    public bool Running { get; private set; }

    /// <summary>The textures made, with the size the caller asked for.</summary>
    public List<(Texture2D Texture, int Width, int Height)> Textures { get; } = new();

    public void SetVideoFilePath(string path, bool is60fps) => VideoFilePath = path ?? "";

    public int StartApp()
    {
        Running = true;
        if (!warned)
        {
            warned = true;
            EngineLog.Warning($"No strip-video library on this machine: '{VideoFilePath}' is not played (there is no strip format here)");
        }
        return nextEvent++;
    }

    public void OnRenderEvent(int eventId) => RenderEventsRun.Add(eventId);

    public int GetTextureID(int index) => 100 + index;

    public int GetTextureIDStrip(int index) => 200 + index;

    public Texture2D CreateExternalTexture(int textureId, int width, int height)
    {
        var texture = new Texture2D(4, 4) { name = $"strip texture {textureId} ({width}x{height})" };
        Textures.Add((texture, width, height));
        return texture;
    }

    public void UpdateCenterSlice(int sliceID) => CenterSlices.Add(sliceID);

    public int GetCurrentBufferAndRotation() => NextBufferAndRotation;

    public void Stop() => Running = false;
}
