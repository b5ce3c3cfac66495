/*
 * Compares Md5Digest with the platform's MD5, both for one-shot hashing and for data appended in
 * pieces. The inputs come from seeded generators, so a failing run repeats exactly. The
 * incremental test also reads the hash midway and reuses the digest after a reset.
 */
using System.Security.Cryptography;

namespace Common.Tests.Foundation.Checksum;

public sealed class Md5DigestTests
{
    private static byte[] Bytes(int count, int seed)
    {
        var data = new byte[count];
        new Random(seed).NextBytes(data);
        return data;
    }

    [Fact]
    public void EveryLengthAcrossThePaddingBoundariesMatchesTheSystemDigest()
    {
        // 55, 56, 63, 64, 119 and 120 bytes change how the tail is padded
        byte[] data = Bytes(300, 1);
        for (int length = 0; length <= data.Length; length++)
            Assert.True(MD5.HashData(data.AsSpan(0, length)).AsSpan().SequenceEqual(Md5Digest.HashData(data.AsSpan(0, length))), $"length {length}");
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(1_000_003, 3)]
    [InlineData(70_000, 4)]
    public void PiecesOfAnySizeGiveTheDigestOfTheWhole(int length, int seed)
    {
        byte[] data = Bytes(length, seed);
        var random = new Random(seed);
        var digest = new Md5Digest();
        int at = 0;
        while (at < data.Length)
        {
            // pieces shorter than a block, across block edges and many blocks long
            int piece = Math.Min(data.Length - at, random.Next(3) switch { 0 => random.Next(64), 1 => random.Next(64, 200), _ => random.Next(5000) });
            // A drawn size can be 0, so empty appends occur too; the minimum above keeps the last
            // piece inside the data.
            digest.AppendData(data, at, piece);
            at += piece;
            if (random.Next(8) == 0)
                Assert.Equal(MD5.HashData(data.AsSpan(0, at)), digest.GetCurrentHash());
        }
        Assert.Equal(MD5.HashData(data), digest.GetHashAndReset());

        // after the reset the same digest starts from no bytes
        digest.AppendData(data.AsSpan(0, length / 2));
        Assert.Equal(MD5.HashData(data.AsSpan(0, length / 2)), digest.GetHashAndReset());
        Assert.Equal(MD5.HashData(ReadOnlySpan<byte>.Empty), digest.GetHashAndReset());
    }
}
