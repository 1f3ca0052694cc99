using ICU4N;
using ICU4N.Globalization;

namespace Stillwend.Engine.Typography;

/// <summary>The bidirectional character types of the Unicode bidirectional algorithm.</summary>
internal enum BidiClass : byte
{
    L, R, AL, EN, ES, ET, AN, CS, NSM, BN, B, S, WS, ON, LRE, LRO, RLE, RLO, PDF, LRI, RLI, FSI, PDI,
}

/// <summary>Character properties the bidirectional algorithm reads, from the Unicode character database.</summary>
internal static class BidiData
{
    public static BidiClass ClassOf(int codePoint) => UChar.GetDirection(codePoint) switch
    {
        UCharacterDirection.LeftToRight => BidiClass.L,
        UCharacterDirection.RightToLeft => BidiClass.R,
        UCharacterDirection.RightToLeftArabic => BidiClass.AL,
        UCharacterDirection.EuropeanNumber => BidiClass.EN,
        UCharacterDirection.EuropeanNumberSeparator => BidiClass.ES,
        UCharacterDirection.EuropeanNumberTerminator => BidiClass.ET,
        UCharacterDirection.ArabicNumber => BidiClass.AN,
        UCharacterDirection.CommonNumberSeparator => BidiClass.CS,
        UCharacterDirection.DirNonSpacingMark => BidiClass.NSM,
        UCharacterDirection.BoundaryNeutral => BidiClass.BN,
        UCharacterDirection.BlockSeparator => BidiClass.B,
        UCharacterDirection.SegmentSeparator => BidiClass.S,
        UCharacterDirection.WhiteSpaceNeutral => BidiClass.WS,
        UCharacterDirection.LeftToRightEmbedding => BidiClass.LRE,
        UCharacterDirection.LeftToRightOverride => BidiClass.LRO,
        UCharacterDirection.RightToLeftEmbedding => BidiClass.RLE,
        UCharacterDirection.RightToLeftOverride => BidiClass.RLO,
        UCharacterDirection.PopDirectionalFormat => BidiClass.PDF,
        UCharacterDirection.LeftToRightIsolate => BidiClass.LRI,
        UCharacterDirection.RightToLeftIsolate => BidiClass.RLI,
        UCharacterDirection.FirstStrongIsolate => BidiClass.FSI,
        UCharacterDirection.PopDirectionalIsolate => BidiClass.PDI,
        _ => BidiClass.ON,
    };

    /// <summary>1 for an opening paired bracket, 2 for a closing one, 0 otherwise.</summary>
    public static int BracketType(int codePoint)
        => UChar.GetIntPropertyValue(codePoint, UProperty.Bidi_Paired_Bracket_Type);

    /// <summary>The bracket that pairs with this one, in its canonical form (U+2329/U+232A map to U+3008/U+3009).</summary>
    public static int PairedBracket(int codePoint) => Canonical(UChar.GetBidiPairedBracket(codePoint));

    /// <summary>The canonical form of a bracket, so canonically equivalent brackets pair.</summary>
    public static int Canonical(int codePoint) => codePoint switch
    {
        0x2329 => 0x3008,
        0x232A => 0x3009,
        _ => codePoint,
    };

    public static bool IsRemovedByX9(BidiClass c)
        => c is BidiClass.RLE or BidiClass.LRE or BidiClass.RLO or BidiClass.LRO or BidiClass.PDF or BidiClass.BN;

    public static bool IsIsolateInitiator(BidiClass c) => c is BidiClass.LRI or BidiClass.RLI or BidiClass.FSI;
}
