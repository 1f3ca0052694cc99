using Stillwend.Engine.Rendering;
using Stillwend.Engine.Storage;

namespace Stillwend;

/// <summary>
/// Pictures of the environment-screenshots pack, decoded once per pack and shared by every screen that shows them
/// (the front menu's drift asks for its picture every pass; the place step shows every card on each open).
/// </summary>
internal static class ScreenshotSprites
{
    private static ContentPack? s_pack;
    private static readonly Dictionary<string, Sprite> s_sprites = new(StringComparer.Ordinal);

    /// <summary>The picture of that name already decoded from this pack, if any.</summary>
    public static bool TryGet(ContentPack pack, string fileName, out Sprite sprite)
    {
        if (ReferenceEquals(pack, s_pack) && s_sprites.TryGetValue(fileName, out var known))
        {
            sprite = known;
            return true;
        }
        sprite = null!;
        return false;
    }

    /// <summary>Keeps a picture decoded from this pack; a different pack replaces what was kept.</summary>
    public static void Store(ContentPack pack, string fileName, Sprite sprite)
    {
        if (!ReferenceEquals(pack, s_pack))
        {
            s_sprites.Clear();
            s_pack = pack;
        }
        s_sprites[fileName] = sprite;
    }
}
