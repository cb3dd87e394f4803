using System.Buffers.Binary;
using System.Text;

namespace Qelvar.GameCore;

/// <summary>
/// Sounds as WAV files of 16-bit PCM samples: written from a clip's samples, read back as a clip whose samples are
/// decoded when it is first played (and again after its audio data was unloaded). A file that is not such a WAV
/// file, or that holds more than <see cref="MaxSeconds"/>, is an <see cref="InvalidDataException"/> saying why.
/// </summary>
public static class WavCodec
{
    /// <summary>The longest sound read, in seconds at its own rate.</summary>
    public const int MaxSeconds = 600;

    public static byte[] Encode(float[] samples, int channels, int frequency)
    {
        int dataBytes = samples.Length * 2;
        var wav = new byte[44 + dataBytes];
        var s = wav.AsSpan();
        Encoding.ASCII.GetBytes("RIFF", s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        Encoding.ASCII.GetBytes("WAVEfmt ", s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);   // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], frequency);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], frequency * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        Encoding.ASCII.GetBytes("data", s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            float v = float.IsNaN(samples[i]) ? 0f : Math.Clamp(samples[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], (short)MathF.Round(v * 32767f));
        }
        return wav;
    }

    /// <summary>
    /// A clip of the WAV file: its format is read now (and refused now when wrong); the samples are decoded from
    /// <paramref name="wav"/> each time the clip loads its data.
    /// </summary>
    public static AudioClip Decode(byte[] wav, string name)
    {
        var (channels, frequency, offset, length) = ReadFormat(wav);
        return new AudioClip(name, frequency, channels, () =>
        {
            var samples = new float[length / 2];
            for (int i = 0; i < samples.Length; i++)
                samples[i] = BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(offset + i * 2)) / 32768f;
            return samples;
        });
    }

    static (int channels, int frequency, int offset, int length) ReadFormat(byte[] wav)
    {
        var s = wav.AsSpan();
        if (s.Length < 12 || !s[..4].SequenceEqual("RIFF"u8) || !s.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a WAV sound");
        int pos = 12, channels = 0, frequency = 0;
        while (pos + 8 <= s.Length)
        {
            var id = s.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(s[(pos + 4)..]);
            if (size < 0 || size > s.Length - pos - 8) throw new InvalidDataException("a WAV chunk runs past the end of the file");
            var body = s.Slice(pos + 8, size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) throw new InvalidDataException("the WAV format chunk is too short");
                int format = BinaryPrimitives.ReadInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                frequency = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                int bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
                if (format != 1 || bits != 16 || channels is < 1 or > 2 || frequency is <= 0 or > 192000)
                    throw new InvalidDataException("only 16-bit PCM WAV sounds of one or two channels are read");
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels == 0) throw new InvalidDataException("the WAV sound has data before its format");
                if ((long)size / 2 / channels > (long)frequency * MaxSeconds)
                    throw new InvalidDataException($"a WAV sound longer than {MaxSeconds} seconds is refused");
                return (channels, frequency, pos + 8, size & ~1);
            }
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException("the WAV sound has no data");
    }
}
