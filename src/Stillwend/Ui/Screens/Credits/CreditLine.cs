namespace Stillwend;

/// <summary>The kind of one line of the credits roll.</summary>
public enum CreditType
{
    Title = 0,
    SingleColumn = 1,
    TwoColumns = 2,
    Image = 3,
    EmptySpace = 4,
}

/// <summary>One entry of the credits file: its kind and its one or two texts (a picture name, or a count of empty lines).</summary>
public sealed class CreditLine(CreditType type, string data, string data2)
{
    public CreditType type = type;
    public string data = data;
    public string data2 = data2;

    /// <summary>The kind a type word of the credits file names; two columns for any word not known.</summary>
    public static CreditType textToType(string? word) => word switch
    {
        "title" => CreditType.Title,
        "singlecolumn" => CreditType.SingleColumn,
        "twocolumns" => CreditType.TwoColumns,
        "texture" => CreditType.Image,
        "space" => CreditType.EmptySpace,
        _ => CreditType.TwoColumns,
    };

    /// <summary>The type word of a kind; "twocolumns" for a value outside the kinds.</summary>
    public static string typeToText(CreditType type) => type switch
    {
        CreditType.Title => "title",
        CreditType.SingleColumn => "singlecolumn",
        CreditType.TwoColumns => "twocolumns",
        CreditType.Image => "texture",
        CreditType.EmptySpace => "space",
        _ => "twocolumns",
    };
}
