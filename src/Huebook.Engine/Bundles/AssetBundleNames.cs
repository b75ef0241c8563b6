namespace Huebook.Engine.Bundles;

/// <summary>
/// The rule for names that become paths: bundle names (joined to a folder or an address) and the entry
/// names inside a bundle. Such names come from downloaded documents, so anything that could climb out of
/// its base (rooted, "..", backslashes, drive letters) is refused.
/// </summary>
public static class AssetBundleNames
{
    /// <summary>True when <paramref name="name"/> is a relative path of plain segments separated by '/'.</summary>
    public static bool IsSafe(string? name) => Check(name, out _);

    /// <summary>As <see cref="IsSafe"/>, with the reason of a refusal.</summary>
    public static bool Check(string? name, out string reason)
    {
        if (string.IsNullOrEmpty(name))
        {
            reason = "the name is empty";
            return false;
        }
        foreach (char c in name)
        {
            if (char.IsControl(c))
            {
                reason = "the name holds control characters";
                return false;
            }
            if (c == '\\')
            {
                reason = "the name holds a backslash";
                return false;
            }
            // A colon names a drive or an alternate data stream on some systems.
            if (c == ':')
            {
                reason = "the name holds a drive or stream separator";
                return false;
            }
        }
        if (name[0] == '/' || Path.IsPathRooted(name))
        {
            reason = "the name is rooted";
            return false;
        }
        foreach (var segment in name.Split('/'))
        {
            if (segment.Length == 0)
            {
                reason = "the name holds an empty segment";
                return false;
            }
            if (segment is "." or "..")
            {
                reason = "the name holds a dot segment";
                return false;
            }
        }
        // Addresses decode percent escapes, so "%2e%2e" would climb as ".." does.
        if (name.Contains('%'))
        {
            string decoded;
            try
            {
                decoded = Uri.UnescapeDataString(name);
            }
            catch (UriFormatException)
            {
                reason = "the name holds a malformed escape";
                return false;
            }
            if (decoded != name && !Check(decoded, out reason))
            {
                reason = "once decoded, " + reason;
                return false;
            }
        }
        reason = "";
        return true;
    }

    /// <summary>The name with control characters replaced, fit for a log line.</summary>
    public static string ForLog(string? name)
    {
        if (name is null) return "";
        var chars = name.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (char.IsControl(chars[i])) chars[i] = '?';
        return chars.Length > 200 ? new string(chars, 0, 200) + "..." : new string(chars);
    }
}
