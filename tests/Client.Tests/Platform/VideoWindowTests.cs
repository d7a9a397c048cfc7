/*
 * Plays the sample video in a real window and compares two screenshots to see that its picture
 * moves while its sound keeps one stream open. The player must be prepared before it plays, and a
 * Drawing handler puts its current texture over the whole window. ShotAt steps the host until a
 * given picture is reached and then captures the frame.
 */
using Engine;
using Engine.Raylib;
using StbImageSharp;
using Client.Tests.Resources;

namespace Client.Tests.Platform;

/// <summary>The sample video in a real window (under Xvfb): its picture moves on the screen, its sound goes to raylib's stream.</summary>
[Collection(EngineCollection.Name)]
public class VideoWindowTests
{
    /// <summary>Skipped without a display or without ffmpeg.</summary>
    public sealed class VideoWindowFactAttribute : FactAttribute
    {
        /// <summary>
        /// A set Skip makes xunit report the test as skipped with that reason. The display is
        /// checked first, so FFmpeg.Programs is not asked for without one.
        /// </summary>
        public VideoWindowFactAttribute()
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "no display: run under xvfb-run";
            else if (FFmpeg.Programs == null) Skip = "ffmpeg is not installed (apt-get install ffmpeg): the decoding was not run";
        }
    }

    [VideoWindowFact]
    public void The_sample_videos_picture_moves_in_the_window_while_its_sound_streams()
    {
        var window = RaylibBackend.TryCreate(640, 360, "video");
        Assert.NotNull(window);
        var dir = Directory.CreateTempSubdirectory("video-window-").FullName;
        try
        {
            using var host = new EngineHost(new ManualClock(), window!);
            host.MakeCurrent();
            host.Audio.UseDevice(RaylibAudioDevice.TryOpen());
            var source = new GameObject("EffectMusic").AddComponent<AudioSource>();
            var player = new GameObject("Video Player").AddComponent<VideoPlayer>();
            player.url = Path.Combine(CoreServices.ConfigTestPackage.SamplesDir, "content", "video", "town.mp4");
            player.SetTargetAudioSource(0, source);
            // There may be no texture until a picture has been decoded, hence the null check. The
            // quad fills the 640 × 360 window, so a screenshot holds nothing but the video.
            host.Drawing += list => { if (player.texture != null) list.AddQuad(player.texture, 0, 0, 640, 360, Color32.White); };
            player.Prepare();
            // With dt 0 the game clock stands still while the decoder gets ready, so waiting uses
            // up none of the video.
            Assert.True(host.StepUntil(() => player.isPrepared, 300, 20, dt: 0));
            player.Play();
            Assert.Equal(1, host.Audio.StreamCount);

            byte[] ShotAt(long frame, string name)
            {
                // Waits for at least this picture, since a step may pass over the exact number.
                Assert.True(host.StepUntil(() => player.frame >= frame, 300, 20), $"picture {frame} shown (at {player.frame})");
                var file = Path.Combine(dir, name);
                window!.RequestScreenshot(file);
                // A step of zero time draws the frame for the screenshot without moving the video
                // on.
                host.Step(0f);
                return ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlue).Data;
            }
            var first = ShotAt(10, "first.png");
            var second = ShotAt(35, "second.png");          // a second later at 25 pictures a second
            int changed = 0;
            // Goes pixel by pixel and adds up the three channel differences; a sum above 60 counts
            // as changed, so slight decoding noise does not.
            for (int i = 0; i < first.Length; i += 3)
                if (Math.Abs(first[i] - second[i]) + Math.Abs(first[i + 1] - second[i + 1]) + Math.Abs(first[i + 2] - second[i + 2]) > 60) changed++;
            // Of 230400 pixels at least a fiftieth, 4608, must have changed.
            Assert.InRange(changed, first.Length / 3 / 50, first.Length / 3);     // the pattern's moving parts
            // the colour bars stand still: the picture is the video's, not noise
            Assert.True(first[(180 * 640 + 20) * 3] > 200, "the red bar on the left");
            Assert.Equal(1, host.Audio.StreamCount);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
