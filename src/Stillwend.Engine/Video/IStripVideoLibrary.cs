using Stillwend.Engine.Rendering;

namespace Stillwend.Engine.Video;

/// <summary>
/// A strip-video player library: a panoramic video decoded as base frames plus high-resolution strips around the
/// viewer, in a ring of buffers whose textures the library fills itself. Main thread, except the render event.
/// </summary>
public interface IStripVideoLibrary
{
    /// <summary>Names the strip file to play and whether it runs at 60 frames a second.</summary>
    void SetVideoFilePath(string path, bool is60fps);

    /// <summary>Starts decoding; the id goes out as a render event (<see cref="RenderEvents.Queue"/>) to begin on the render side.</summary>
    int StartApp();

    /// <summary>Runs the render-side step of an event id <see cref="StartApp"/> gave.</summary>
    void OnRenderEvent(int eventId);

    /// <summary>The library's texture id of a base buffer.</summary>
    int GetTextureID(int index);

    /// <summary>The library's texture id of a strip buffer.</summary>
    int GetTextureIDStrip(int index);

    /// <summary>
    /// A texture of the given size over a texture id the library fills; a library with nothing to show may give a
    /// small placeholder rather than reserve the pixels.
    /// </summary>
    Texture2D CreateExternalTexture(int textureId, int width, int height);

    /// <summary>Which strip faces the viewer (0 to 9), so the library decodes it at full resolution.</summary>
    void UpdateCenterSlice(int sliceID);

    /// <summary>The buffer and rotation ready to show as (buffer + 1) * 10 + rotation; negative when none is.</summary>
    int GetCurrentBufferAndRotation();

    /// <summary>Stops decoding.</summary>
    void Stop();
}
