using System.Reflection;
using cs;
using Game.Tests.protocol;
using Xunit;

namespace Fuzz.Tests;

/// <summary>Every message class decodes mutated encodings of random messages: its own two reading errors are
/// the only way out, and a message that decodes encodes again to a body that decodes to the same message.</summary>
public class ProtocolFuzz
{
    public static TheoryData<string> Messages()
    {
        var data = new TheoryData<string>();
        foreach (var type in ProtoTestKit.AllMessages(typeof(CSPkgHead).Assembly)) data.Add(type.FullName!);
        return data;
    }

    [Theory]
    [MemberData(nameof(Messages))]
    public void A_message_decodes_mutated_bodies_with_its_own_errors_only(string name)
    {
        Type type = typeof(CSPkgHead).Assembly.GetType(name)!;
        var rng = new Random(7);
        var seeds = new List<byte[]> { Array.Empty<byte>() };
        for (int i = 0; i < 4; i++) seeds.Add(ProtoTestKit.Encode(ProtoTestKit.Random(type, rng)));
        var decode = type.GetMethod("Deserialize", BindingFlags.Public | BindingFlags.Static, [typeof(byte[])])!
            .CreateDelegate<Func<byte[], object>>();
        var encode = type.GetMethod("SerializeToBytes", BindingFlags.Public | BindingFlags.Static, [type])!;
        FuzzRun.Run("message " + type.Name, seeds, FuzzRun.Inputs(300), input =>
        {
            object message = decode(input);
            byte[] once;
            try
            {
                once = (byte[])encode.Invoke(null, [message])!;
            }
            catch (TargetInvocationException e) when (e.InnerException is ProtocolBufferException p && p.Message.EndsWith(ProtoWire.RequiredSuffix))
            {
                // a body without a required record decodes; it is not sent on
                return;
            }
            // what decodes and encodes again decodes to the same message: its encoding does not change a second time
            byte[] twice;
            try
            {
                twice = (byte[])encode.Invoke(null, [decode(once)])!;
            }
            catch (Exception e) when (e is ProtocolBufferException or EndOfStreamException or TargetInvocationException)
            {
                throw new InvalidOperationException("a message encoded from a decoded body does not decode again: " + (e.InnerException ?? e).Message);
            }
            if (!once.AsSpan().SequenceEqual(twice))
            {
                int at = once.AsSpan().CommonPrefixLength(twice), from = Math.Max(0, at - 8);
                throw new InvalidOperationException($"encoded again, the message changes at byte {at} of {once.Length}: " +
                    $"{Convert.ToHexString(once, from, Math.Min(24, once.Length - from))} then {Convert.ToHexString(twice, from, Math.Min(24, twice.Length - from))}");
            }
        }, typeof(ProtocolBufferException), typeof(EndOfStreamException));
    }
}
