using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Runtime;

namespace Stillwend;

/// <summary>Scrolls its material's falling-streak layer ("_FlakesBumpMap") at <see cref="ScrollSpeed"/> a second.</summary>
public sealed class ScrollOffset : SceneBehaviour
{
    public const string FlakesBumpMap = "_FlakesBumpMap";

    public float ScrollSpeed = 0.5f;

    private Material? material;

    protected override void Start()
    {
        material = GetComponent<Renderer>()?.material;
        Require(material != null, "renderer with a material");
    }

    protected override void Update()
    {
        if (Idle || material == null) return;
        material.SetTextureOffset(FlakesBumpMap, new Vector2(0, Time.time * ScrollSpeed));
    }
}

/// <summary>Steps its material through the frames of a sprite sheet, left to right, then top row to bottom.</summary>
public sealed class Animated_Texure_birds : SceneBehaviour
{
    public int uvAnimationTileX = 6;
    public int uvAnimationTileY = 1;
    public float framesPerSecond = 1f;

    private Material? material;

    protected override void Start()
    {
        material = GetComponent<Renderer>()?.material;
        if (!Require(material != null, "renderer with a material")) return;
        Expect(uvAnimationTileX >= 1 && uvAnimationTileY >= 1, "tile count of at least 1");
    }

    protected override void Update()
    {
        if (Idle || material == null) return;
        var (scale, offset) = Frame(Time.time, uvAnimationTileX, uvAnimationTileY, framesPerSecond);
        material.SetTextureScale(WaveAnimation.MainTex, scale);
        material.SetTextureOffset(WaveAnimation.MainTex, offset);
    }

    /// <summary>The sheet's scale and offset for the frame showing at time t.</summary>
    public static (Vector2 Scale, Vector2 Offset) Frame(float t, int tilesX, int tilesY, float fps)
    {
        int frame = (int)(t * fps) % (tilesX * tilesY);
        int column = frame % tilesX, row = frame / tilesX;
        return (new Vector2(1f / tilesX, 1f / tilesY), new Vector2((float)column / tilesX, 1f - 1f / tilesY - (float)row / tilesY));
    }
}
