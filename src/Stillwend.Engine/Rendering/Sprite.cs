using System.Numerics;

namespace Stillwend.Engine.Rendering;

/// <summary>A picture or a rectangle of one for the interface, with its pivot and nine-slice border.</summary>
public sealed class Sprite
{
    private Sprite(Texture texture, RectF rect, Vector2 pivot, Vector4 border)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.border = border;
        name = texture.name;
    }

    public string name { get; set; }

    public Texture texture { get; }

    /// <summary>The area of the texture in pixels.</summary>
    public RectF rect { get; }

    /// <summary>Pivot in 0..1 of the rect.</summary>
    public Vector2 pivot { get; }

    /// <summary>Nine-slice border in pixels: left, bottom, right, top.</summary>
    public Vector4 border { get; }

    /// <summary>The sprite's size in pixels, its native size.</summary>
    public Vector2 NativeSize => new(rect.width, rect.height);

    /// <summary>A sprite covering the whole texture at its native size.</summary>
    public static Sprite Create(Texture texture) => new(texture, new RectF(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), Vector4.Zero);

    public static Sprite Create(Texture texture, RectF rect, Vector2 pivot, Vector4 border = default) => new(texture, rect, pivot, border);
}

/// <summary>A rectangle with float position and size.</summary>
public readonly record struct RectF(float x, float y, float width, float height)
{
    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width / 2, y + height / 2);
    public Vector2 size => new(width, height);

    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;
}
