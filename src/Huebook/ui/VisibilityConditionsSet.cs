namespace Huebook.UI;

/// <summary>The named conditions recorded for one scene object; the object is shown only while all of them hold.</summary>
public sealed class VisibilityConditionsSet : Dictionary<string, bool>
{
    public VisibilityConditionsSet() : base(StringComparer.Ordinal)
    {
    }

    public bool AllHold
    {
        get
        {
            foreach (var v in Values) if (!v) return false;
            return true;
        }
    }
}
