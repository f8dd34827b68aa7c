namespace Platform.UI;

/// <summary>Where a label's text sits across its rectangle.</summary>
public enum TextAlign
{
    Left = 0,
    Centre = 1,
    Right = 2,
}
