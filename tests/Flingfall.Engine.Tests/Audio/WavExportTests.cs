/*
 * Checks that clips survive being written as 16-bit WAV and read back. One test does so in memory
 * with known samples, including values beyond full scale; the other exports the whole library to a
 * temporary folder and reads each file again.
 */
using Flingfall.Engine.Audio;

namespace Flingfall.Engine.Tests.Audio;

public class WavExportTests
{
    [Fact]
    public void A_clip_survives_a_round_trip_through_a_16_bit_wav()
    {
        var data = new float[] { 0f, 0.5f, -0.5f, 1f, -1f, 0.25f, 2f, -3f };   // the last two clamp
        var clip = new AudioClip("t", data, 2, 22050);
        using var ms = new MemoryStream();
        WavFile.Write(ms, clip);
        var bytes = ms.ToArray();
        // A 44-byte header and two bytes per sample: 44 + 8 * 2 = 60.
        Assert.Equal(44 + data.Length * 2, bytes.Length);
        var back = WavFile.Read(bytes, "t");
        Assert.Equal(2, back.Channels);
        Assert.Equal(22050, back.Frequency);
        // Samples counts frames: eight floats in two channels make four.
        Assert.Equal(4, back.Samples);
        float[] expected = [0f, 0.5f, -0.5f, 1f, -1f, 0.25f, 1f, -1f];
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], back.Data[i], 3);
        // Twenty bytes can't hold the header, so reading must throw.
        Assert.Throws<InvalidDataException>(() => WavFile.Read(new byte[20], "bad"));
    }

    [Fact]
    public void Export_writes_every_sound_as_a_readable_wav_of_the_same_length()
    {
        string dir = Path.Combine(Path.GetTempPath(), "flingfall-export-" + Guid.NewGuid().ToString("N"));
        try
        {
            var paths = SoundLibrary.ExportAll(dir);
            Assert.Equal(SoundLibrary.Names.Count, paths.Count);
            foreach (var name in SoundLibrary.Names)
            {
                var path = Path.Combine(dir, name + ".wav");
                var back = WavFile.Read(path);
                var clip = SoundLibrary.Get(name);
                Assert.Equal(clip.Samples, back.Samples);
                Assert.Equal(clip.Channels, back.Channels);
                Assert.Equal(clip.Frequency, back.Frequency);
                // One value a third of the way in is compared, to three decimals because 16-bit
                // rounding loses the rest.
                int mid = clip.Data.Length / 3;
                Assert.Equal(clip.Data[mid], back.Data[mid], 3);
            }
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
