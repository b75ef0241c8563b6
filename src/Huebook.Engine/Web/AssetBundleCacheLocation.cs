using System.Security.Cryptography;
using System.Text;
using Huebook.Engine.Core;

namespace Huebook.Engine.Web;

/// <summary>
/// One folder of downloaded asset bundles. Each entry is the bundle's bytes under a name made from its
/// address and version; the file's write time records its last use. Entries unused for longer than
/// <see cref="ExpirationDelay"/> are dropped, and the least recently used go first when a new bundle
/// would not fit into <see cref="MaximumAvailableStorageSpace"/>.
/// </summary>
public sealed class AssetBundleCacheLocation
{
    public const int DefaultExpirationDelay = 150 * 24 * 3600;
    private const string EntryExtension = ".bundle";

    private readonly object gate = new();
    private int expirationDelay = DefaultExpirationDelay;
    private long maximumAvailableStorageSpace;

    internal AssetBundleCacheLocation(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        maximumAvailableStorageSpace = FreeSpace(Path);
    }

    public string Path { get; }

    /// <summary>Seconds an entry may go unused before it is removed (at least 1).</summary>
    public int ExpirationDelay
    {
        get => expirationDelay;
        set => expirationDelay = Math.Max(1, value);
    }

    /// <summary>Bytes the entries may occupy together; starts at the free space of the drive.</summary>
    public long MaximumAvailableStorageSpace
    {
        get => Interlocked.Read(ref maximumAvailableStorageSpace);
        set
        {
            Interlocked.Exchange(ref maximumAvailableStorageSpace, Math.Max(0, value));
            lock (gate) Trim(0, keep: null);
        }
    }

    /// <summary>Bytes held by the entries now.</summary>
    public long SpaceOccupied
    {
        get
        {
            lock (gate) return Entries().Sum(e => e.Length);
        }
    }

    public bool Valid => Directory.Exists(Path);

    /// <summary>Removes every entry; false if some could not be removed.</summary>
    public bool ClearCache()
    {
        lock (gate)
        {
            bool all = true;
            foreach (var e in Entries()) all &= TryDelete(e);
            return all;
        }
    }

    /// <summary>The file name an address and version are kept under.</summary>
    public static string EntryName(string url, uint version)
    {
        byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes(url));
        return Convert.ToHexString(hash, 0, 16).ToLowerInvariant() + "-" + version.ToString(System.Globalization.CultureInfo.InvariantCulture) + EntryExtension;
    }

    internal bool TryRead(string url, uint version, uint crc, out byte[] bytes)
    {
        bytes = [];
        lock (gate)
        {
            RemoveExpired();
            var file = new FileInfo(System.IO.Path.Combine(Path, EntryName(url, version)));
            if (!file.Exists) return false;
            try
            {
                bytes = File.ReadAllBytes(file.FullName);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Asset-bundle cache: cannot read {file.FullName}: {e.Message}");
                return false;
            }
            if (crc != 0 && Crc32.Compute(bytes) != crc)
            {
                // A damaged or outdated copy: fetch it again.
                TryDelete(file);
                bytes = [];
                return false;
            }
            Touch(file);
            return true;
        }
    }

    internal void Remove(string url, uint version)
    {
        lock (gate)
        {
            var file = new FileInfo(System.IO.Path.Combine(Path, EntryName(url, version)));
            if (file.Exists) TryDelete(file);
        }
    }

    internal void Store(string url, uint version, byte[] bytes)
    {
        lock (gate)
        {
            long max = MaximumAvailableStorageSpace;
            if (bytes.LongLength > max)
            {
                Log.Warning($"Asset-bundle cache: {url} ({bytes.LongLength:#,0} bytes) is larger than the cache ({max:#,0} bytes); not kept.");
                return;
            }
            try
            {
                Directory.CreateDirectory(Path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Asset-bundle cache: cannot create {Path}: {e.Message}");
                return;
            }
            string name = EntryName(url, version);
            string prefix = name[..name.IndexOf('-')] + "-";
            // Older versions of the same address are of no further use.
            foreach (var e in Entries())
            {
                if (e.Name.StartsWith(prefix, StringComparison.Ordinal) && e.Name != name) TryDelete(e);
            }
            RemoveExpired();
            Trim(bytes.LongLength, keep: name);
            string target = System.IO.Path.Combine(Path, name);
            string temp = target + "." + Guid.NewGuid().ToString("N") + ".tmp";
            try
            {
                File.WriteAllBytes(temp, bytes);
                File.Move(temp, target, overwrite: true);
                Touch(new FileInfo(target));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Asset-bundle cache: cannot store {url}: {e.Message}");
                TryDelete(new FileInfo(temp));
            }
        }
    }

    // Evicts least recently used entries until `incoming` more bytes fit.
    private void Trim(long incoming, string? keep)
    {
        var entries = Entries().Where(e => e.Name != keep).OrderBy(e => e.LastWriteTimeUtc).ToList();
        long max = MaximumAvailableStorageSpace;
        long total = entries.Sum(e => e.Length) + incoming;
        foreach (var e in entries)
        {
            if (total <= max) break;
            long length = e.Length;
            if (TryDelete(e)) total -= length;
        }
    }

    private void RemoveExpired()
    {
        var limit = DateTime.UtcNow.AddSeconds(-expirationDelay);
        foreach (var e in Entries())
        {
            if (e.LastWriteTimeUtc < limit) TryDelete(e);
        }
    }

    private List<FileInfo> Entries()
    {
        try
        {
            var dir = new DirectoryInfo(Path);
            if (!dir.Exists) return [];
            return dir.GetFiles("*" + EntryExtension).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Asset-bundle cache: cannot list {Path}: {e.Message}");
            return [];
        }
    }

    private static void Touch(FileInfo file)
    {
        try
        {
            file.LastWriteTimeUtc = DateTime.UtcNow;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static bool TryDelete(FileInfo file)
    {
        try
        {
            file.Delete();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Asset-bundle cache: cannot remove {file.FullName}: {e.Message}");
            return false;
        }
    }

    private static long FreeSpace(string path)
    {
        try
        {
            string? root = System.IO.Path.GetPathRoot(path);
            if (!string.IsNullOrEmpty(root)) return new DriveInfo(root).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException)
        {
        }
        return long.MaxValue;
    }
}
