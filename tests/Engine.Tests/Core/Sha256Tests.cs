/*
 * Checks the engine's own SHA-256 against the platform's over many lengths, and against one fixed
 * digest.
 */
using LaneBrawler.Engine.Replay;

namespace LaneBrawler.Engine.Tests.Core;

public class Sha256Tests
{
    // Lengths round the block edges: the padding takes one block below 56 tail bytes and two from 56 on.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(55)]
    [InlineData(56)]
    [InlineData(63)]
    [InlineData(64)]
    [InlineData(65)]
    [InlineData(119)]
    [InlineData(120)]
    [InlineData(1000)]
    [InlineData(70_001)]
    public void The_replay_check_sum_is_the_platforms_SHA_256(int length)
    {
        var data = new byte[length];
        // Seeding with the length gives each case the same bytes on every run, so a failure can be
        // repeated.
        new Random(length).NextBytes(data);
        Assert.Equal(System.Security.Cryptography.SHA256.HashData(data), Sha256.HashData(data));
    }

    /// <summary>
    /// A constant anchors the result independently of the platform's implementation.
    /// </summary>
    [Fact]
    public void The_digest_of_abc_is_the_published_one() =>
        Assert.Equal("ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad",
            Convert.ToHexStringLower(Sha256.HashData("abc"u8)));
}
