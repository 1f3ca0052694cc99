using System.Globalization;
using System.Numerics;

namespace Stillwend;

/// <summary>
/// The pose both record classes carry: a position and a rotation, written and read as seven lines of invariant
/// numbers (x, y, z, then the quaternion's x, y, z and w).
/// </summary>
public abstract class PoseRecord : IDisposable
{
    /// <summary>Lines per record.</summary>
    public const int LineCount = 7;

    protected static readonly CultureInfo culture = CultureInfo.InvariantCulture;

    public float X { get; set; }
    public float Y { get; set; }
    public float Z { get; set; }
    public float xRot { get; set; }
    public float yRot { get; set; }
    public float zRot { get; set; }
    public float wRot { get; set; }
    public bool IsDisposed { get; private set; }

    public Vector3 XYZ
    {
        get => new(X, Y, Z);
        set => (X, Y, Z) = (value.X, value.Y, value.Z);
    }

    public Quaternion Rotation
    {
        get => new(xRot, yRot, zRot, wRot);
        set => (xRot, yRot, zRot, wRot) = (value.X, value.Y, value.Z, value.W);
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        ReleaseStream();
        GC.SuppressFinalize(this);
    }

    /// <summary>Closes the text reader or writer and the stream under it.</summary>
    protected abstract void ReleaseStream();

    protected void ThrowIfDisposed()
    {
        if (IsDisposed) throw new ObjectDisposedException("stream");
    }

    /// <summary>The value of field <paramref name="index"/> in the record's line order.</summary>
    protected float Field(int index) => index switch
    {
        0 => X, 1 => Y, 2 => Z, 3 => xRot, 4 => yRot, 5 => zRot, _ => wRot,
    };

    protected void SetField(int index, float value)
    {
        switch (index)
        {
            case 0: X = value; break;
            case 1: Y = value; break;
            case 2: Z = value; break;
            case 3: xRot = value; break;
            case 4: yRot = value; break;
            case 5: zRot = value; break;
            default: wRot = value; break;
        }
    }
}
