/*
 * Checks the cache file of the protocol description and the table of command comments. Both are
 * reached through static members, so the tests clean up around themselves: the cache tests delete
 * the file before and after, and the comment test ends by loading a table with no entries.
 * Failures are expected in the captured log, not as exceptions.
 */
using System.Text;
using Network.Protocol;
using StartInit.Tests.Infrastructure;

namespace StartInit.Tests.network.protocol;

public class CacheAndCommentTests
{
    [Fact]
    public void The_description_cache_holds_the_digest_and_the_blob()
    {
        File.Delete(ProtoDescribe.CacheFile);
        try
        {
            Assert.False(ProtoDescribe.GetCurrent(out var none, out var noMd5));
            Assert.Null(none);
            Assert.Null(noMd5);
            var data = Enumerable.Range(0, 20).Select(i => (byte)i).ToArray();
            ProtoDescribe.Save(data, 5, 10);
            var file = File.ReadAllBytes(ProtoDescribe.CacheFile);
            // The 43 bytes are one byte 0x20, which is 32, then 32 for the digest and 10 for the
            // blob.
            Assert.Equal(43, file.Length);
            Assert.Equal(0x20, file[0]);
            Assert.True(ProtoDescribe.Has());
            Assert.True(ProtoDescribe.GetCurrent(out var bytes, out var md5));
            Assert.Equal(data[5..15], bytes);
            Assert.Equal(Md5.MD5Encode(data, 5, 10), md5);
            Assert.False(File.Exists(ProtoDescribe.CacheFile + ".temp"));
        }
        finally
        {
            File.Delete(ProtoDescribe.CacheFile);
        }
    }

    [Fact]
    public void A_failed_save_keeps_the_previous_cache()
    {
        File.Delete(ProtoDescribe.CacheFile);
        try
        {
            using var log = new LogCapture();
            ProtoDescribe.Save(new byte[] { 1, 2, 3 }, 0, 3);
            // Offset 2 plus 5 bytes runs past the 3-byte array, so this save fails; it logs one
            // exception and leaves the first file readable.
            ProtoDescribe.Save(new byte[] { 1, 2, 3 }, 2, 5);
            Assert.Single(log.Exceptions);
            Assert.True(ProtoDescribe.GetCurrent(out var bytes, out _));
            Assert.Equal(new byte[] { 1, 2, 3 }, bytes);
        }
        finally
        {
            File.Delete(ProtoDescribe.CacheFile);
        }
    }

    /// <summary>
    /// Writes a 16-bit count, then for each entry two 16-bit numbers and a length-prefixed UTF-8
    /// text. The writer leaves the stream open, and the position goes back to 0 so that Load reads
    /// from the start.
    /// </summary>
    static MemoryStream Comments(params (short module, short cmd, string text)[] entries)
    {
        var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, true))
        {
            w.Write((short)entries.Length);
            foreach (var e in entries)
            {
                w.Write(e.module);
                w.Write(e.cmd);
                w.Write(e.text);
            }
        }
        ms.Position = 0;
        return ms;
    }

    [Fact]
    public void Comments_are_keyed_by_module_and_command_and_the_first_duplicate_wins()
    {
        // 1 * 65536 + 65535 = 131071: the command -1 fills only the low 16 bits and does not
        // disturb the module above them.
        Assert.Equal(131071, ProtoComment.Combine(1, -1));
        using var log = new LogCapture();
        ProtoComment.Load(Comments((2, 5, "登录"), (2, 5, "again"), (1, -1, "neg")));
        Assert.Equal("登录", ProtoComment.GetComment(2, 5));
        Assert.Equal("neg", ProtoComment.GetComment(1, -1));
        Assert.Null(ProtoComment.GetComment(9, 9));
        Assert.Equal(new[] { "重复注释 module:2 cmdid:5" }, log.Errors);
        // The count says 5 entries but a single byte follows, so reading runs out of data.
        ProtoComment.Load(new MemoryStream(new byte[] { 5, 0, 1 }));
        Assert.Contains(log.Errors, e => e.StartsWith("protoComments.bytes broken"));
        ProtoComment.Load(new MemoryStream(new byte[] { 0, 0 }));
    }
}
