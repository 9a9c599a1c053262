/*
 * Carries playback settings and results as plain values: two mode enums, and read-only structs
 * that describe a layer's state, a weighted clip and a transition. The structs are filled by their
 * constructors and do not follow later playback. States and tags are stored as integer hashes, so
 * queries by name hash the given text and compare numbers. NameHash computes such hashes from a
 * lookup table built once, either for one text or for two joined by a dot.
 */
namespace Engine;

public enum AnimatorCullingMode
{
    AlwaysAnimate = 0,
    CullUpdateTransforms = 1,
    CullCompletely = 2,
}

public enum AnimatorUpdateMode
{
    Normal = 0,
    AnimatePhysics = 1,
    UnscaledTime = 2,
}

/// <summary>What a layer plays: its state, how far through it (1 = one pass) and the clip's length.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(int fullPathHash, int shortNameHash, int tagHash, float normalizedTime, float length, float speed, float speedMultiplier, bool loop)
    {
        this.fullPathHash = fullPathHash;
        this.shortNameHash = shortNameHash;
        this.tagHash = tagHash;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.speed = speed;
        this.speedMultiplier = speedMultiplier;
        this.loop = loop;
    }

    public int fullPathHash { get; }
    public int shortNameHash { get; }
    public int nameHash => fullPathHash;
    public int tagHash { get; }
    public float normalizedTime { get; }
    public float length { get; }
    public float speed { get; }
    public float speedMultiplier { get; }
    public bool loop { get; }

    /// <summary>True for the state's own name or its "Layer.State" path.</summary>
    public bool IsName(string name)
    {
        int h = Animator.StringToHash(name);
        return h == fullPathHash || h == shortNameHash;
    }

    public bool IsTag(string tag) => Animator.StringToHash(tag) == tagHash;
}

public readonly struct AnimatorClipInfo
{
    public AnimatorClipInfo(AnimationClip clip, float weight)
    {
        this.clip = clip;
        this.weight = weight;
    }

    public AnimationClip clip { get; }
    public float weight { get; }
}

public readonly struct AnimatorTransitionInfo
{
    internal AnimatorTransitionInfo(float normalizedTime, float duration)
    {
        this.normalizedTime = normalizedTime;
        this.duration = duration;
    }

    public float normalizedTime { get; }
    public float duration { get; }
}

/// <summary>The name hash of states, parameters and tags: CRC-32 of the UTF-8 text.</summary>
internal static class NameHash
{
    static readonly uint[] s_table = Build();

    static uint[] Build()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            // Runs one byte value through eight shift steps, low bit first, so Add can handle a
            // whole byte with one lookup. Entry 1, for example, becomes 0x77073096.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[i] = c;
        }
        return t;
    }

    public static int Of(string? s)
    {
        if (string.IsNullOrEmpty(s)) return 0;
        // The register starts with all bits set and is inverted at the end, as standard CRC-32
        // requires. "123456789" gives 0xCBF43926, which as an int is negative, hence the unchecked
        // cast.
        return unchecked((int)~Add(0xFFFFFFFFu, s));
    }

    /// <summary>The hash of <c>a + "." + b</c> (a state's full name), without making that text.</summary>
    public static int OfDotted(string a, string b) => unchecked((int)~Add(Add(Add(0xFFFFFFFFu, a), "."), b));

    static uint Add(uint crc, ReadOnlySpan<char> s)
    {
        // Four bytes hold the longest UTF-8 form of one rune. An unpaired surrogate is enumerated
        // as U+FFFD and hashed as that character.
        Span<byte> b = stackalloc byte[4];
        foreach (var rune in s.EnumerateRunes())
        {
            int n = rune.EncodeToUtf8(b);
            for (int i = 0; i < n; i++) crc = s_table[(crc ^ b[i]) & 0xFF] ^ (crc >> 8);
        }
        return crc;
    }
}
