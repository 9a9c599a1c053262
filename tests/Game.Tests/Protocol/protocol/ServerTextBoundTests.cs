using cs;
using Xunit;

namespace Game.Tests.protocol;

/// <summary>A text field longer than the bound: the whole message is still read, the text keeps its first bytes.</summary>
public sealed class ServerTextBoundTests
{
    public static TheoryData<string, int> Texts => new()
    {
        { "fits", 4 },
        { new string('n', ProtoText.MaxBytes), ProtoText.MaxBytes },
        { new string('n', 500_000), ProtoText.MaxBytes },
        // three-byte characters: the bound falls inside one, which is left out whole
        { new string('名', 5000), ProtoText.MaxBytes / 3 * 3 },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void A_long_text_is_kept_to_the_bound_at_a_character_and_the_fields_after_it_are_read(string name, int keptBytes)
    {
        var body = CSActorAttrChangeNotify.SerializeToBytes(new CSActorAttrChangeNotify
        {
            ActorID = new MyUint64 { Low = 2 },
            RoleName = name,
            DanceType = 9,
        });
        ProtoText.TakeCut(out _);
        foreach (var decoded in new[] { CSActorAttrChangeNotify.Deserialize(body), CSActorAttrChangeNotify.Deserialize(new MemoryStream(body)) })
        {
            Assert.Equal(keptBytes, System.Text.Encoding.UTF8.GetByteCount(decoded.RoleName!));
            Assert.StartsWith(decoded.RoleName!, name, StringComparison.Ordinal);
            Assert.Equal((2u, 9u), (decoded.ActorID!.Low, decoded.DanceType));
        }
        bool cut = keptBytes < System.Text.Encoding.UTF8.GetByteCount(name);
        Assert.Equal(cut ? 2 : 0, ProtoText.TakeCut(out long longest));
        Assert.Equal(cut ? System.Text.Encoding.UTF8.GetByteCount(name) : 0, longest);
    }
}
