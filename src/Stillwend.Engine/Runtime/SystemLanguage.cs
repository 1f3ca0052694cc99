namespace Stillwend.Engine.Runtime;

/// <summary>The language of the operating system, as the application sees it.</summary>
public enum SystemLanguage
{
    Unknown = 0,
    Arabic,
    Chinese,
    ChineseSimplified,
    ChineseTraditional,
    Dutch,
    English,
    French,
    German,
    Italian,
    Japanese,
    Korean,
    Portuguese,
    Russian,
    Spanish,
}
