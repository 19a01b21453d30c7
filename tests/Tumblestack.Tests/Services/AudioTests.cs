/*
 * Checks the audio system through its record of plays, without listening to any sound: what was
 * played, on which frame and object, how loud, and when a source counts as finished. The volume
 * belongs to one engine, so a new game starts at full volume with an empty record.
 */
namespace Tumblestack.Tests.Services;

public class AudioTests
{
    [Fact]
    public void Every_play_is_recorded_with_its_effective_volume_and_ends_after_the_clips_length()
    {
        using var game = new BareEngine();
        var heard = new List<AudioPlay>();
        var stopped = new List<string>();
        AudioSystem.Current.Played += (p, _) => heard.Add(p);
        AudioSystem.Current.Stopped += s => stopped.Add(s.Name);
        game.Engine.AudioListener.Volume = 0.5f;

        AudioSource music;
        // Nothing calls Play on the music, yet it must be recorded at frame 0. The batch lets
        // clip, loop and volume be set before the source starts by itself.
        using (game.Engine.BeginBatch())
        {
            music = new GameObject("BGM").AddComponent<AudioSource>();
            music.Clip = AudioClip.Get("bgm_loop");
            music.Loop = true;
            music.Volume = 0.8f;
        }
        game.Frames(2);
        var can = new GameObject("can").AddComponent<AudioSource>();
        can.PlayOneShot(AudioClip.Get("can_clank"));
        can.Clip = AudioClip.Get("button_click");
        can.Play();

        // The recorded volume is the source's times the listener's: 0.8 × 0.5 = 0.4 for the music
        // and 1 × 0.5 = 0.5 for the can. The can's plays carry frame 2 because two frames ran
        // before them.
        Assert.Equal(
            new[] { new AudioPlay(0, "bgm_loop", "BGM", 0.4f, true, 1f), new AudioPlay(2, "can_clank", "can", 0.5f, false, 1f), new AudioPlay(2, "button_click", "can", 0.5f, false, 1f) },
            AudioSystem.Current.Plays);
        Assert.Equal(AudioSystem.Current.Plays, heard);

        Assert.True(can.IsPlaying);
        game.Frames(12); // 0.4 s: past the clank's length
        Assert.False(can.IsPlaying);
        Assert.True(music.IsPlaying);

        music.GameObject.SetActive(false);
        Assert.False(music.IsPlaying);
        // Only the music, cut off by deactivating its object, is reported as stopped; the can's
        // sounds ran out by themselves and raise no event.
        Assert.Equal(new[] { "BGM" }, stopped);
    }

    [Fact]
    public void The_listener_volume_is_clamped_and_belongs_to_one_game()
    {
        using (var game = new BareEngine())
        {
            game.Engine.AudioListener.Volume = 0f;
            var source = new GameObject("src").AddComponent<AudioSource>();
            source.PlayOneShot(AudioClip.Get("ball_hit"));
            Assert.Equal(0f, AudioSystem.Current.Plays[^1].Volume); // muted plays are still recorded
            game.Engine.AudioListener.Volume = 3f;
            Assert.Equal(1f, game.Engine.AudioListener.Volume);
            game.Engine.AudioListener.Volume = -1f;
            Assert.Equal(0f, game.Engine.AudioListener.Volume);
        }
        using (var game = new BareEngine())
        {
            Assert.Equal(1f, game.Engine.AudioListener.Volume);
            Assert.Empty(AudioSystem.Current.Plays);
            Assert.Null(AudioClip.Get("no_such_sound"));
        }
    }
}
