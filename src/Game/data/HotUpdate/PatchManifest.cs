/// <summary>A patch-manifest record: version, built-in tags and bundles by list and by name. Nothing creates or reads it.</summary>
public class PatchManifest
{
    public int ResourceVersion;
    public string BuildinTags = string.Empty;
    public List<PatchBundle> BundleList;
    public Dictionary<string, PatchBundle> Bundles;

    public PatchManifest()
    {
        BundleList = new List<PatchBundle>();
        Bundles = new Dictionary<string, PatchBundle>();
    }
}

/// <summary>A patch-bundle record of <see cref="PatchManifest"/>.</summary>
public class PatchBundle
{
    public string BundleName;
    public string Hash;
    public string CRC;
    public long SizeBytes;
    public string[]? Tags;
    public int Flags;

    public PatchBundle(string bundleName, string hash, string crc, long sizeBytes, string[]? tags)
    {
        BundleName = bundleName;
        Hash = hash;
        CRC = crc;
        SizeBytes = sizeBytes;
        Tags = tags;
    }

    public bool IsEncrypted { get; set; }

    public bool IsBuildin { get; set; }

    public bool IsRawFile { get; set; }

    public bool IsPureBuildin => Tags is null || Tags.Length == 0;
}
