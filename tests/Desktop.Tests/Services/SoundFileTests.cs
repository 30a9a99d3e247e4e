using HazardSprint.Desktop;
using Raylib_cs;

namespace HazardSprint.Desktop.Tests.Services;

/// <summary>
/// The shipped sound files as the drawing library reads them (decoding needs no window or sound device). The library
/// is not safe to call from two threads, so this runs apart from the tests that open its window in this process.
/// </summary>
[Collection(Windowed.WindowCollection.Name)]
public class SoundFileTests
{
    private static string SoundFolder => Path.Combine(DesktopHost.FindContentDirectory() ?? throw new InvalidOperationException("no content folder"), "sounds");

    [Fact]
    public unsafe void The_music_loop_ships_as_ogg_vorbis_and_decodes_to_its_sixteen_seconds_of_sound()
    {
        Assert.False(File.Exists(Path.Combine(SoundFolder, "Music.wav")), "the music should ship compressed only");
        var path = Path.Combine(SoundFolder, "Music.ogg");
        Assert.True(new FileInfo(path).Length < 200_000, "the Ogg file is not much smaller than the 705 KB WAV it replaces");

        var wave = Raylib.LoadWave(path);
        try
        {
            Assert.True(Raylib.IsWaveValid(wave), "raylib could not read Music.ogg");
            Assert.Equal(22050u, wave.SampleRate);
            Assert.Equal(1u, wave.Channels);
            // Exactly eight bars at 120 beats a minute: a loop that is a sample too long or short clicks at its seam.
            Assert.Equal(16u * 22050u, wave.SampleCount);
            var samples = Raylib.LoadWaveSamples(wave);
            try
            {
                double energy = 0;
                for (int i = 0; i < wave.SampleCount; i++) energy += samples[i] * samples[i];

                Assert.True(Math.Sqrt(energy / wave.SampleCount) > 0.05, "the decoded music is (nearly) silent");
            }
            finally
            {
                Raylib.UnloadWaveSamples(samples);
            }
        }
        finally
        {
            Raylib.UnloadWave(wave);
        }
    }
}
