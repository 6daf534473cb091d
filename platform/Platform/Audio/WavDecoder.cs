/*
 * Turns WAV bytes into float samples and reads basic facts from Ogg Vorbis bytes, reporting bad
 * input through a false result and an error text. TryDecode walks the chunks, remembers the format
 * chunk and hands the first data chunk to Convert, which validates the format before it scales the
 * samples. OggInfo does not decode: it takes channels and rate from the first page, then searches
 * backwards for the page that gives the length.
 */
using System.Buffers.Binary;

namespace Platform;

/// <summary>Decodes RIFF/WAVE files: integer PCM of 8 (unsigned), 16, 24 or 32 bits and 32-bit float,
/// including the extensible header, into interleaved floats.</summary>
public static class WavDecoder
{
    private const int FormatPcm = 1;
    private const int FormatFloat = 3;
    private const int FormatExtensible = 0xFFFE;

    public static bool LooksLikeWav(ReadOnlySpan<byte> b) =>
        b.Length >= 12 && b[0] == 'R' && b[1] == 'I' && b[2] == 'F' && b[3] == 'F' && b[8] == 'W' && b[9] == 'A' && b[10] == 'V' && b[11] == 'E';

    /// <summary>
    /// On failure samples is empty, but channels and sampleRate may already hold values from the
    /// format chunk, so use them only when the result is true.
    /// </summary>
    public static bool TryDecode(ReadOnlySpan<byte> b, out float[] samples, out int channels, out int sampleRate, out string? error)
    {
        samples = Array.Empty<float>();
        channels = 0;
        sampleRate = 0;
        if (!LooksLikeWav(b)) { error = "no RIFF/WAVE header"; return false; }
        int format = -1, bits = 0, blockAlign = 0;
        int pos = 12;
        bool haveFmt = false;
        while (pos + 8 <= b.Length)
        {
            // Read big-endian so the constants below spell the four characters in file order.
            uint id = BinaryPrimitives.ReadUInt32BigEndian(b.Slice(pos, 4));
            // Kept as long: an unsigned 32-bit size can exceed int, and the additions below must
            // not overflow.
            long size = BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(pos + 4, 4));
            int body = pos + 8;
            long available = b.Length - body;
            if (id == 0x666D7420) // "fmt "
            {
                if (size < 16 || size > available) { error = "truncated format chunk"; return false; }
                var f = b.Slice(body, (int)size);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                // Capping keeps a huge rate positive, so Convert rejects it by its range check.
                sampleRate = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32LittleEndian(f[4..]));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (format == FormatExtensible)
                {
                    if (size < 40) { error = "truncated extensible format chunk"; return false; }
                    // The extensible header keeps the real format code in the first two bytes of
                    // its sub-format field, at offset 24.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
                }
                haveFmt = true;
            }
            else if (id == 0x64617461) // "data"
            {
                if (!haveFmt) { error = "data chunk before the format chunk"; return false; }
                // Streamed writers leave the size unset or too large: take what the file holds.
                int length = (int)Math.Min(size, available);
                return Convert(b.Slice(body, length), format, channels, sampleRate, bits, blockAlign, out samples, out error);
            }
            // Chunks are padded to even length, so a body of 5 bytes advances by 6. A chunk that
            // claims to run past the end stops the walk, which also keeps the cast to int in
            // range.
            long next = body + size + (size & 1);
            if (next > b.Length) break;
            pos = (int)next;
        }
        error = haveFmt ? "no data chunk" : "no format chunk";
        return false;
    }

    private static bool Convert(ReadOnlySpan<byte> d, int format, int channels, int rate, int bits, int blockAlign,
        out float[] samples, out string? error)
    {
        samples = Array.Empty<float>();
        if (channels is < 1 or > 8) { error = "unsupported channel count " + channels; return false; }
        if (rate is < 1000 or > 192000) { error = "unsupported sample rate " + rate; return false; }
        int bytesPer = bits / 8;
        bool ok = (format == FormatPcm && bits is 8 or 16 or 24 or 32) || (format == FormatFloat && bits == 32);
        if (!ok) { error = "unsupported encoding (format " + format + ", " + bits + " bits)"; return false; }
        // With channels and encoding already checked, this makes blockAlign at least 1, so the
        // division below cannot fail. For example, 16-bit stereo needs 4.
        if (blockAlign != bytesPer * channels) { error = "inconsistent block alignment"; return false; }
        // Whole division drops an incomplete last frame: 10 bytes at 4 per frame give 2 frames.
        int frames = d.Length / blockAlign;
        var s = new float[frames * channels];
        int n = s.Length;
        // Float data is mapped to 0 to reach the default branch, since its 32 bits would otherwise
        // select the integer case.
        switch (format == FormatFloat ? 0 : bits)
        {
            case 8:
                // 8-bit samples are unsigned with silence at 128, so 0 gives -1 and 255 gives
                // about 0.992.
                for (int i = 0; i < n; i++) s[i] = (d[i] - 128) / 128f;
                break;
            case 16:
                for (int i = 0; i < n; i++) s[i] = BinaryPrimitives.ReadInt16LittleEndian(d.Slice(i * 2, 2)) / 32768f;
                break;
            case 24:
                for (int i = 0; i < n; i++)
                {
                    int o = i * 3;
                    // Casting the top byte to sbyte carries the sign into the upper bits: FF FF FF
                    // becomes -1, and 00 00 80 becomes -8388608, which scales to -1.
                    int v = d[o] | (d[o + 1] << 8) | ((sbyte)d[o + 2] << 16);
                    s[i] = v / 8388608f;
                }
                break;
            case 32:
                // Divides as double, which holds each 32-bit integer exactly, and rounds to float
                // once at the end.
                for (int i = 0; i < n; i++) s[i] = (float)(BinaryPrimitives.ReadInt32LittleEndian(d.Slice(i * 4, 4)) / 2147483648.0);
                break;
            default:
                for (int i = 0; i < n; i++)
                {
                    float v = BinaryPrimitives.ReadSingleLittleEndian(d.Slice(i * 4, 4));
                    // NaN and infinities become silence; other values are limited to the -1..1
                    // range that the integer formats also keep.
                    s[i] = float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
                }
                break;
        }
        samples = s;
        error = null;
        return true;
    }
}

/// <summary>Reads the stream facts of an Ogg Vorbis file (channels, rate, length) without decoding it.</summary>
internal static class OggInfo
{
    public static bool TryRead(ReadOnlySpan<byte> b, out int frames, out int channels, out int rate, out string? error)
    {
        frames = 0;
        channels = 0;
        rate = 0;
        if (b.Length < 28 || b[0] != 'O' || b[1] != 'g' || b[2] != 'g' || b[3] != 'S') { error = "no Ogg page"; return false; }
        int segments = b[26];
        // The page header is 27 bytes plus one byte per segment, so the first packet starts right
        // after that table.
        int packet = 27 + segments;
        // The fields read below end at byte 16 of the packet, where the rate stops.
        if (packet + 16 > b.Length) { error = "truncated first page"; return false; }
        var p = b[packet..];
        // A Vorbis identification packet starts with type 1 and the word "vorbis".
        if (p[0] != 1 || p[1] != 'v' || p[2] != 'o' || p[3] != 'r' || p[4] != 'b' || p[5] != 'i' || p[6] != 's')
        {
            error = "not a Vorbis stream";
            return false;
        }
        channels = p[11];
        rate = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32LittleEndian(p.Slice(12, 4)));
        if (channels is < 1 or > 8 || rate is < 1000 or > 192000) { error = "bad Vorbis header"; return false; }
        uint serial = BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(14, 4));
        // The last page of the stream carries the total sample count as its granule position.
        for (int i = b.Length - 27; i >= 0; i--)
        {
            // The search starts 27 bytes before the end, so a full page header fits at each
            // position tried.
            if (b[i] != 'O' || b[i + 1] != 'g' || b[i + 2] != 'g' || b[i + 3] != 'S') continue;
            // Skips pages of other streams, and most chance matches of the marker inside packet
            // data.
            if (BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(i + 14, 4)) != serial) continue;
            long granule = BinaryPrimitives.ReadInt64LittleEndian(b.Slice(i + 6, 8));
            // A granule of -1 means no packet ends on that page, so an earlier page has to supply
            // the count.
            if (granule < 0) continue;
            frames = (int)Math.Min(int.MaxValue, granule);
            break;
        }
        // The read succeeds even if no page gave a usable count; frames is then 0.
        error = null;
        return true;
    }
}
