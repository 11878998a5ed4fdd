/*
 * Gets a clip's facts from the two ends of the file: Read checks the identification header at the
 * start for channels and rate, then searches the tail backwards for the closing sample count.
 * AudioClip.FromOggFile builds its clip from the result.
 */
using System.Buffers.Binary;

namespace Pelloran.Engine;

/// <summary>Channels, rate and length of an Ogg Vorbis file from its first and last pages, without decoding it.</summary>
internal readonly record struct OggVorbisInfo(int Channels, int SampleRate, float Length)
{
    private static ReadOnlySpan<byte> Capture => "OggS"u8;

    public static OggVorbisInfo Read(string path)
    {
        using var f = File.OpenRead(path);
        var head = new byte[Math.Min(f.Length, 4096)];
        f.ReadExactly(head);
        if (head.Length < 58 || !head.AsSpan(0, 4).SequenceEqual(Capture))
            throw new InvalidDataException($"'{path}' is not an Ogg file");
        int segments = head[26];
        // The packet follows the segment table, whose length is byte 26: with one segment it
        // starts at 28.
        int packet = 27 + segments;
        if (head.Length < packet + 16 || head[packet] != 1 || !head.AsSpan(packet + 1, 6).SequenceEqual("vorbis"u8))
            throw new InvalidDataException($"'{path}' holds no Vorbis stream");
        int channels = head[packet + 11];
        int rate = BinaryPrimitives.ReadInt32LittleEndian(head.AsSpan(packet + 12));
        if (channels <= 0 || rate <= 0) throw new InvalidDataException($"'{path}' has a broken Vorbis header");

        // The last page's granule position is the stream's length in samples.
        int tailSize = (int)Math.Min(f.Length, 65536);
        // An Ogg page is at most 65307 bytes, so this tail can hold a whole last page.
        var tail = new byte[tailSize];
        f.Seek(-tailSize, SeekOrigin.End);
        f.ReadExactly(tail);
        long granule = -1;
        for (int i = tailSize - 27; i >= 0; i--)
        {
            if (!tail.AsSpan(i, 4).SequenceEqual(Capture)) continue;
            granule = BinaryPrimitives.ReadInt64LittleEndian(tail.AsSpan(i + 6));
            // A granule of -1 marks a page where no packet ends, so the search moves to an earlier
            // one.
            if (granule >= 0) break;
        }
        if (granule < 0) throw new InvalidDataException($"'{path}' has no final Ogg page");
        // 441000 samples at 44100 Hz give 10 seconds.
        return new OggVorbisInfo(channels, rate, (float)(granule / (double)rate));
    }
}
