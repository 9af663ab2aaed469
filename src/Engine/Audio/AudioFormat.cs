/*
 * Tells a sound's kind and length from raw bytes, which clip loading uses to refuse unusable data
 * and choose streaming before a backend sees it. TryRead picks a parser by the leading signature;
 * the WAV parser walks chunks, while the OGG parser reads the first page and then the last. No
 * state is kept, and Describe only words the log message for bytes TryRead refused.
 */
using System.Buffers.Binary;
using System.Text;

namespace Zorvat.Engine;

/// <summary>Header facts of a sound file: its kind, channels, sample rate and length.</summary>
public readonly record struct AudioInfo(AudioFileType Type, int Channels, int SampleRate, float Seconds);

/// <summary>Reads the headers of WAV (RIFF PCM) and OGG Vorbis files without decoding them.</summary>
public static class AudioFormat
{
    public static bool TryRead(ReadOnlySpan<byte> data, out AudioInfo info)
    {
        info = default;
        try
        {
            if (data.Length >= 12 && data[..4].SequenceEqual("RIFF"u8) && data.Slice(8, 4).SequenceEqual("WAVE"u8))
                return TryReadWav(data, out info);
            if (data.Length >= 27 && data[..4].SequenceEqual("OggS"u8))
                return TryReadOgg(data, out info);
        }
        catch (ArgumentOutOfRangeException)
        {
            // A header that claims more than the file holds.
        }
        return false;
    }

    private static bool TryReadWav(ReadOnlySpan<byte> data, out AudioInfo info)
    {
        info = default;
        int channels = 0, rate = 0, byteRate = 0;
        // Stays -1 until a data chunk is met, so a missing chunk fails while an empty one gives
        // length 0.
        long dataSize = -1;
        var pos = 12;
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 4, 4));
            var body = pos + 8;
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 2, 2));
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(body + 4, 4));
                byteRate = (int)BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(body + 8, 4));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Some writers leave the size unset; take what the file holds.
                dataSize = Math.Min(size, (long)data.Length - body);
                // The walk ends here, so a file whose fmt chunk comes after its data is refused.
                break;
            }
            // Chunk bodies are padded to an even length: a size of 5 moves on by 6.
            pos = body + (int)Math.Min(size + (size & 1), int.MaxValue - body);
        }
        if (channels <= 0 || rate <= 0 || byteRate <= 0 || dataSize < 0) return false;
        // Length comes from bytes per second: 176,400 bytes at 88,200 give 2 seconds.
        info = new AudioInfo(AudioFileType.Wav, channels, rate, (float)((double)dataSize / byteRate));
        return true;
    }

    private static bool TryReadOgg(ReadOnlySpan<byte> data, out AudioInfo info)
    {
        info = default;
        var segments = data[26];
        var packet = 27 + segments;
        // With one segment the packet starts at 28, so 44 bytes are needed to reach the end of the
        // rate field.
        if (packet + 16 > data.Length) return false;
        if (data[packet] != 1 || !data.Slice(packet + 1, 6).SequenceEqual("vorbis"u8)) return false;
        var channels = data[packet + 11];
        var rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(packet + 12, 4));
        if (channels == 0 || rate <= 0) return false;
        // The granule position of the last page is the count of samples per channel.
        long samples = 0;
        var last = data.LastIndexOf("OggS"u8);
        if (last >= 0 && last + 14 <= data.Length)
            samples = BinaryPrimitives.ReadInt64LittleEndian(data.Slice(last + 6, 8));
        // 441,000 samples at 44,100 give 10 seconds; a count of zero or below leaves the length 0,
        // yet the read succeeds.
        info = new AudioInfo(AudioFileType.Ogg, channels, rate, samples > 0 ? (float)((double)samples / rate) : 0);
        return true;
    }

    internal static string Describe(ReadOnlySpan<byte> data) =>
        data.Length < 4 ? "too short" : "unknown format '" + Encoding.ASCII.GetString(data[..4]).Replace('\0', '.') + "'";
}
