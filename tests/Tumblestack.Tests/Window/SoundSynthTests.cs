/*
 * Checks the samples that SoundSynth.Make returns for a clip name. The catalogue in GameSounds
 * supplies the names and lengths for the general test; the other tests ask for particular clips
 * and measure how they end, how the loop joins up, or how their energy splits between low and
 * high. Each test makes its own samples, so their order does not matter.
 */
using Tumblestack.Game.Content.Catalogue;
using Tumblestack.Window.Audio;

namespace Tumblestack.Tests.Window;

public class SoundSynthTests
{
    public static TheoryData<string> Clips()
    {
        var data = new TheoryData<string>();
        foreach (var c in GameSounds.All) data.Add(c.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_of_the_game_has_a_sound_as_long_as_the_game_thinks_it_plays(string name)
    {
        // Single also fails the test when two clips share a name.
        var clip = GameSounds.All.Single(c => c.Name == name);
        var s = SoundSynth.Make(name);
        Assert.NotNull(s);
        Assert.Equal((int)MathF.Round(clip.Length * SoundSynth.SampleRate), s.Length);
        Assert.All(s, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 1f));
        Assert.True(s.Max(MathF.Abs) > 0.3f, "too quiet to hear");
    }

    [Theory]
    [InlineData("ball_hit")]
    [InlineData("can_clank")]
    [InlineData("bomb_blast")]
    [InlineData("button_click")]
    [InlineData("result_jingle")]
    public void One_shot_sounds_end_in_silence_so_they_stop_without_a_click(string name)
    {
        var s = SoundSynth.Make(name)!;
        Assert.True(MathF.Abs(s[^1]) < 1e-3f);
        // The last sample alone could be a chance zero crossing, so the final 200 must be faint as
        // well.
        Assert.True(s[^200..].Max(MathF.Abs) < 0.05f);
    }

    [Fact]
    public void The_background_tune_loops_without_a_seam()
    {
        var s = SoundSynth.Make("bgm_loop")!;
        // The step from the last sample back to the first is no bigger than the tune's own steps.
        float largestStep = 0;
        for (int i = 1; i < s.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(MathF.Abs(s[0] - s[^1]) <= largestStep);
        // And it is music all the way: no second of it is silent.
        for (int second = 0; second < s.Length / SoundSynth.SampleRate; second++)
            Assert.True(s.Skip(second * SoundSynth.SampleRate).Take(SoundSynth.SampleRate).Max(MathF.Abs) > 0.05f, $"second {second} is silent");
    }

    [Fact]
    public void The_blast_and_the_thud_are_low_the_clank_the_click_and_the_whoosh_are_bright()
    {
        float LowShare(string name)
        {
            // The share of the sound's energy below about 300 Hz.
            var s = SoundSynth.Make(name)!;
            // A one-pole low-pass filter: y moves the fraction k of the way towards each sample,
            // so slow swings pass and fast ones are smoothed out. At 44,100 samples a second, for
            // example, k would be about 0.042. Squaring y and v before summing gives the two
            // energies that are divided.
            float k = 1f - MathF.Exp(-MathF.Tau * 300f / SoundSynth.SampleRate), y = 0;
            double low = 0, all = 0;
            foreach (var v in s) { y += k * (v - y); low += y * y; all += v * v; }
            return (float)(low / all);
        }
        Assert.True(LowShare("bomb_blast") > 0.5f);
        Assert.True(LowShare("wall_thud") > 0.5f);
        Assert.True(LowShare("can_clank") < 0.25f);
        Assert.True(LowShare("button_click") < 0.25f);
        Assert.True(LowShare("throw_whoosh") < 0.25f);
    }
    [Fact]
    public void A_name_the_game_has_no_clip_for_has_no_sound()
    {
        // An unknown name gives null, not an exception, so callers have to allow for it.
        Assert.Null(SoundSynth.Make("no_such_clip"));
    }
}
