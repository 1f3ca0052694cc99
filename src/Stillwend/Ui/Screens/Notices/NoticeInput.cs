namespace Stillwend;

/// <summary>What the notices' one button sends.</summary>
internal static class NoticeInput
{
    /// <summary>A select-with-value whose value is the ignore choice.</summary>
    public static bool IsIgnorePress(InputWrapper input)
        => input.InputType == Enums.InputType.SelectWithValue && input.Value is Enums.EventButton.IgnoreEvent;
}
