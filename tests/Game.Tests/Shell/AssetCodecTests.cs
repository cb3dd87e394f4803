/*
 * Checks the PNG and WAV codecs by encoding small samples in memory, decoding them again and
 * comparing the results. The refusal tests mostly start from a valid encoded file and change
 * chosen bytes, so that one particular check of the decoder has to answer with
 * InvalidDataException. The byte offsets they use rest on the fixed layout of the PNG and WAV
 * headers.
 */
using Qelvar.GameCore;

namespace Game.Tests.Shell;

/// <summary>The pictures and sounds of the packages: PNG and WAV files written and read back.</summary>
public class AssetCodecTests
{
    static Texture2D Picture()
    {
        var tex = new Texture2D(3, 2, "p");
        // Every pixel differs in all four channels, so a swapped row, column or channel shows up
        // in the comparison.
        for (int i = 0; i < 6; i++) tex.Pixels[i] = new Color32((byte)(i * 40), (byte)(255 - i * 30), (byte)(i * 7), (byte)(100 + i * 20));
        return tex;
    }

    [Fact]
    public void A_picture_reads_back_pixel_for_pixel_with_its_bottom_row_first()
    {
        var back = PngCodec.Decode(PngCodec.Encode(Picture()), "sky");
        Assert.Equal((3, 2, "sky"), (back.Width, back.Height, back.Name));
        Assert.Equal(Picture().Pixels, back.Pixels);
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("damaged")]
    [InlineData("not png")]
    [InlineData("too big")]
    public void A_broken_picture_is_refused_saying_why(string fault)
    {
        var png = PngCodec.Encode(Picture());
        switch (fault)
        {
            // The closing chunk of a PNG takes 12 bytes, so cutting 20 also removes the end of the
            // chunk before it.
            case "truncated": png = png[..(png.Length - 20)]; break;
            // The signature and the header chunk fill the first 33 bytes, so byte 40 belongs to
            // the chunk that follows them.
            case "damaged": png[40] ^= 0xFF; break;
            case "not png": png[1] = (byte)'X'; break;
            case "too big":
                // The header says 100000 x 100000 pixels (and its checksum says so too).
                var big = new Texture2D(1, 1);
                png = PngCodec.Encode(big);
                System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), 100000);
                System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), 100000);
                // The checksum covers the chunk type and its 13 data bytes, from offset 12.
                // Without a matching one at offset 29, the file could be refused for its checksum
                // and the size check would go untested.
                var crc = Crc(png.AsSpan(12, 17));
                System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(29), crc);
                break;
        }
        var e = Assert.Throws<InvalidDataException>(() => PngCodec.Decode(png));
        Assert.False(string.IsNullOrEmpty(e.Message));
        if (fault == "too big") Assert.Contains("100000 x 100000", e.Message);
    }

    /// <summary>
    /// Computes the CRC-32 that PNG uses, one bit at a time, starting from all ones and inverting
    /// the result.
    /// </summary>
    static uint Crc(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFFu;
    }

    [Fact]
    public void A_sound_reads_back_within_one_step_of_16_bits_and_loads_again_after_it_was_unloaded()
    {
        float[] samples = [0f, 0.5f, -0.5f, 1f, -1f, 0.25f];
        var clip = WavCodec.Decode(WavCodec.Encode(samples, 2, 22050), "tone");
        // Six interleaved samples on two channels make three samples per channel.
        Assert.Equal((2, 22050, 3), (clip.channels, clip.frequency, clip.samples));
        // One 16-bit step is about 1/32768, so a tolerance of 1/32000 allows just over one step of
        // rounding.
        for (int i = 0; i < samples.Length; i++) Assert.InRange(clip.Data![i], samples[i] - 1 / 32000f, samples[i] + 1 / 32000f);
        clip.UnloadAudioData();
        // Reading Data after the unload brings the samples back, with no explicit load call.
        Assert.Equal(6, clip.Data!.Length);
    }

    [Fact]
    public void A_file_that_is_no_wav_sound_is_refused()
    {
        Assert.Throws<InvalidDataException>(() => WavCodec.Decode([1, 2, 3], "x"));
        var wav = WavCodec.Encode([0f, 0f], 1, 8000);
        // In this header byte 20 is the low byte of the format tag, where 1 stands for PCM.
        wav[20] = 3;   // a float format
        Assert.Contains("16-bit PCM", Assert.Throws<InvalidDataException>(() => WavCodec.Decode(wav, "x")).Message);
    }
}
