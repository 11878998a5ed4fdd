/*
 * Checks that AtomicFile.Copy either replaces a file completely or leaves the old content alone.
 * One test walks through a good copy, a source that breaks while being read and a source that does
 * not exist, reading the target after each. The steps build on one another: the first copy sets
 * the content that the two failures must preserve.
 */
namespace Pelloran.Engine.Tests;

public sealed class AtomicFileTests : IDisposable
{
    private readonly TempDir _temp = new();
    public void Dispose() => _temp.Dispose();

    /// <summary>Gives some bytes, then fails, as a read cut off by a kill or a failing disk.</summary>
    private sealed class BreaksAfter(int bytes) : Stream
    {
        private int _left = bytes;
        public override int Read(byte[] buffer, int offset, int count)
        {
            // Throwing here, instead of returning 0, is what makes this a failure: 0 would mean a
            // normal end of stream and the copy would count as complete.
            if (_left == 0) throw new IOException("read failed");
            // May return less than was asked for, so the bytes run out exactly at the limit and
            // the next read throws.
            int n = Math.Min(count, _left);
            Array.Fill(buffer, (byte)'x', offset, n);
            _left -= n;
            return n;
        }
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    [Fact]
    public void A_copy_replaces_the_target_whole_or_leaves_it_as_it_was()
    {
        var target = _temp.Combine("ver.t");
        File.WriteAllText(target, "1.0.0");
        var source = _temp.Combine("package-ver.t");
        File.WriteAllText(source, "2.0.0");

        AtomicFile.Copy(source, target);
        Assert.Equal("2.0.0", File.ReadAllText(target));

        // The source delivers 100,000 bytes first, so the copy fails midway and not at its start.
        Assert.Throws<IOException>(() => AtomicFile.Copy(new BreaksAfter(100_000), target));
        Assert.Equal("2.0.0", File.ReadAllText(target));
        Assert.Throws<FileNotFoundException>(() => AtomicFile.Copy(_temp.Combine("missing"), target));
        Assert.Equal("2.0.0", File.ReadAllText(target));
        // Nothing half-written is left beside it.
        Assert.Equal(["package-ver.t", "ver.t"], Directory.GetFiles(_temp.Path).Select(Path.GetFileName).Order());
    }
}
