namespace Stillwend.Engine.Audio;

/// <summary>
/// How a clip with more than two channels is folded into the stereo mix. Each channel is named by its speaker (from
/// the file's channel order, or a WAV file's channel mask) and reaches the left and right buses with the usual
/// downmix gains: front left and right whole on their side, the centre at -3 dB on both, surround and rear channels
/// at -3 dB on their side, a back centre at -6 dB on both, and the low-frequency channel left out. The sum is not
/// scaled down, so a loud multichannel clip can reach the mixer's limiter; mono and stereo clips are not folded.
/// </summary>
internal static class ChannelFold
{
    // Speaker positions as the bits of a WAV channel mask.
    private const int FL = 0, FR = 1, FC = 2, LFE = 3, BL = 4, BR = 5, FLC = 6, FRC = 7, BC = 8, SL = 9, SR = 10;
    private const float Minus3Db = 0.70710677f;

    /// <summary>Vorbis channel order for three to eight channels.</summary>
    public static int[] VorbisOrder(int channels) => channels switch
    {
        3 => [FL, FC, FR],
        4 => [FL, FR, BL, BR],
        5 => [FL, FC, FR, BL, BR],
        6 => [FL, FC, FR, BL, BR, LFE],
        7 => [FL, FC, FR, SL, SR, BC, LFE],
        8 => [FL, FC, FR, SL, SR, BL, BR, LFE],
        _ => WavOrder(channels, 0),
    };

    /// <summary>WAV channel order: the speakers of the mask in bit order, or the usual layout for the count.</summary>
    public static int[] WavOrder(int channels, uint mask)
    {
        if (mask != 0)
        {
            var fromMask = new List<int>();
            for (int bit = 0; bit < 18 && fromMask.Count < channels; bit++)
                if ((mask & (1u << bit)) != 0) fromMask.Add(bit);
            if (fromMask.Count == channels) return fromMask.ToArray();
        }
        return channels switch
        {
            3 => [FL, FR, FC],
            4 => [FL, FR, BL, BR],
            5 => [FL, FR, FC, BL, BR],
            6 => [FL, FR, FC, LFE, BL, BR],
            7 => [FL, FR, FC, LFE, BC, SL, SR],
            8 => [FL, FR, FC, LFE, BL, BR, SL, SR],
            _ => Enumerable.Range(0, channels).Select(c => c % 2 == 0 ? FL : FR).ToArray(),
        };
    }

    /// <summary>Left and right gains per channel for the speakers given; null for mono and stereo.</summary>
    public static (float[] Left, float[] Right)? For(int[] speakers)
    {
        if (speakers.Length <= 2) return null;
        var left = new float[speakers.Length];
        var right = new float[speakers.Length];
        for (int c = 0; c < speakers.Length; c++)
        {
            (left[c], right[c]) = speakers[c] switch
            {
                FL or FLC => (1f, 0f),
                FR or FRC => (0f, 1f),
                FC => (Minus3Db, Minus3Db),
                BL or SL => (Minus3Db, 0f),
                BR or SR => (0f, Minus3Db),
                BC => (0.5f, 0.5f),
                LFE => (0f, 0f),
                _ => (Minus3Db * 0.5f, Minus3Db * 0.5f), // top and other positions: a little into both
            };
        }
        return (left, right);
    }
}
