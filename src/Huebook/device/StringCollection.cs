namespace Huebook.Device;

/// <summary>The texts of one language that no scene layout holds itself.</summary>
public sealed class StringCollection
{
    /// <summary>What one rewarded video grants in the hint dialog; "{0}" stands for the number of hints.</summary>
    public string hintPerVideoDescription = "";

    /// <summary>What one rewarded video grants in the fill dialog.</summary>
    public string fillsPerVideoDescription = "";
}
