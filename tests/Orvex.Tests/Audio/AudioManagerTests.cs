/*
 * Exercises the music and effect playback of AudioManager by stepping the engine with fixed frame
 * times and then reading the AudioSource children the manager has made. Music and effect sources
 * are told apart by object names that start with "BGM" or "SFX", so those prefixes are pinned here
 * along with the four Prefs keys. Tests that need stored settings write them before they first
 * touch AudioManager.Instance. Volumes are compared with four decimals where they come out of a
 * fade or a product.
 */
namespace Orvex.Tests.Audio;

public sealed class AudioManagerTests : EngineTest
{
    /// <summary>
    /// 60,000 samples at 1000 a second last 60 seconds, so no music reaches its end by itself
    /// during a test.
    /// </summary>
    static readonly AudioClip Menu = AudioClip.Create("menu", 60_000, 1, 1000);
    static readonly AudioClip Battle = AudioClip.Create("battle", 60_000, 1, 1000);
    static readonly AudioClip Boss = AudioClip.Create("boss", 60_000, 1, 1000);

    /// <summary>
    /// Single throws unless exactly one source matches, so each call also checks that the clip has
    /// one music source. A stopped source must still hold its clip, or the later IsPlaying checks
    /// could not find it.
    /// </summary>
    static AudioSource Music(AudioClip clip) =>
        AudioManager.Instance.SceneObject.GetComponentsInChildren<AudioSource>()
            .Single(s => s.SceneObject.Name.StartsWith("BGM") && s.Clip == clip);

    static AudioSource[] Effects() =>
        AudioManager.Instance.SceneObject.GetComponentsInChildren<AudioSource>().Where(s => s.SceneObject.Name.StartsWith("SFX")).ToArray();

    [Fact]
    public void Volumes_and_mutes_are_stored_under_their_keys_and_restored_by_the_next_run()
    {
        AudioManager audio = AudioManager.Instance;
        audio.BGMVolume = 0.25f;
        audio.SFXVolume = 0.75f;
        audio.BGMMute = true;
        audio.SFXMute = false;

        Assert.Equal(0.25f, Prefs.GetFloat("BGMVol", -1f));
        Assert.Equal(0.75f, Prefs.GetFloat("SFXVol", -1f));
        Assert.Equal(1, Prefs.GetInt("BGMMute", -1));
        Assert.Equal(0, Prefs.GetInt("SFXMute", -1));

        Restart();
        AudioManager restored = AudioManager.Instance;
        // A different instance shows that the values below came from Prefs and not from the object
        // that was set above.
        Assert.NotSame(audio, restored);
        Assert.Equal(0.25f, restored.BGMVolume);
        Assert.Equal(0.75f, restored.SFXVolume);
        Assert.True(restored.BGMMute);
        Assert.False(restored.SFXMute);

        // The restored settings must reach the source as well as the properties. Mute is separate
        // from volume: the muted source still reports 0.25.
        restored.PlayBGM(Menu, 0f);
        Assert.True(Music(Menu).Mute);
        Assert.Equal(0.25f, Music(Menu).Volume);
    }

    /// <summary>
    /// Columns are stored volume, stored mute, expected volume and expected mute; null leaves the
    /// key unwritten, which gives the defaults 1 and false. Volumes are clamped, so 3 becomes 1 and
    /// -2 becomes 0, while NaN falls back to 1. A mute value other than 0, such as 7, reads as
    /// true.
    /// </summary>
    public static TheoryData<float?, int?, float, bool> StoredValues => new()
    {
        { null, null, 1f, false },
        { 0.5f, 1, 0.5f, true },
        { 3f, 0, 1f, false },
        { -2f, 7, 0f, true },
        { float.NaN, 0, 1f, false },
    };

    [Theory]
    [MemberData(nameof(StoredValues))]
    public void Stored_values_are_read_back_within_range(float? storedVolume, int? storedMute, float volume, bool mute)
    {
        if (storedVolume is { } v)
        {
            Prefs.SetFloat("BGMVol", v);
            Prefs.SetFloat("SFXVol", v);
        }
        if (storedMute is { } m)
        {
            Prefs.SetInt("BGMMute", m);
            Prefs.SetInt("SFXMute", m);
        }
        AudioManager audio = AudioManager.Instance;
        Assert.Equal(volume, audio.BGMVolume);
        Assert.Equal(volume, audio.SFXVolume);
        Assert.Equal(mute, audio.BGMMute);
        Assert.Equal(mute, audio.SFXMute);
    }

    [Fact]
    public void A_cross_fade_moves_both_musics_frame_by_frame_and_stops_the_old_one()
    {
        AudioManager audio = AudioManager.Instance;
        audio.BGMVolume = 0.8f;
        audio.PlayBGM(Menu, 0f);
        Engine.RunFrames(1, 0.1f);
        Assert.Equal(0.8f, Music(Menu).Volume, 4);

        audio.PlayBGM(Battle, 1f);
        Assert.Equal(Battle, audio.CurrentBGM);
        // A quarter of the one-second fade passes per frame, so the new music gains 0.8 / 4 = 0.2
        // each time and the old one loses the same: 0.6, 0.4, 0.2, 0.
        float[] expectedIn = [0.2f, 0.4f, 0.6f, 0.8f];
        for (int i = 0; i < 4; i++)
        {
            Engine.RunFrames(1, 0.25f);
            Assert.Equal(expectedIn[i], Music(Battle).Volume, 4);
            Assert.Equal(0.8f - expectedIn[i], Music(Menu).Volume, 4);
        }
        // Reaching volume 0 is not enough: the old source must have stopped in the frame that ends
        // the fade.
        Assert.False(Music(Menu).IsPlaying);
        Assert.True(Music(Battle).IsPlaying);
    }

    [Fact]
    public void A_new_transition_during_a_fade_cuts_the_oldest_music_and_fades_the_current_one_from_where_it_is()
    {
        AudioManager audio = AudioManager.Instance;
        audio.PlayBGM(Menu, 0f);
        audio.PlayBGM(Battle, 1f);
        Engine.RunFrames(1, 0.5f);

        audio.PlayBGM(Boss, 1f);
        // Menu must be cut inside the PlayBGM call, before another frame runs. The sources are
        // searched directly because Music(Menu) would throw if none held that clip any more.
        Assert.DoesNotContain(AudioManager.Instance.SceneObject.GetComponentsInChildren<AudioSource>(), s => s.Clip == Menu && s.IsPlaying);
        Engine.RunFrames(1, 0.5f);
        // Battle had reached 0.5 when Boss was asked for, so halfway through the new fade it is at
        // 0.25; a fade starting from full volume would give 0.5.
        Assert.Equal(0.25f, Music(Battle).Volume, 4);
        Assert.Equal(0.5f, Music(Boss).Volume, 4);
        Engine.RunFrames(1, 0.5f);
        Assert.False(Music(Battle).IsPlaying);
        Assert.Equal(1f, Music(Boss).Volume, 4);
    }

    [Fact]
    public void Fades_run_on_unscaled_time()
    {
        AudioManager audio = AudioManager.Instance;
        audio.PlayBGM(Menu, 1f);
        Time.TimeScale = 0f;
        // Game time stands still, yet 2 x 0.25 s is half of the one-second fade.
        Engine.RunFrames(2, 0.25f);
        Assert.Equal(0.5f, Music(Menu).Volume, 4);
    }

    [Fact]
    public void Asking_for_the_music_that_plays_does_not_restart_it()
    {
        AudioManager audio = AudioManager.Instance;
        audio.PlayBGM(Menu, 0f);
        Engine.RunFrames(10, 0.1f);
        audio.PlayBGM(Menu, 0.5f);
        Engine.RunFrames(1, 0.1f);
        // Ten frames before the second request and one after it make 1.1 s; a restart would read
        // 0.1.
        Assert.Equal(1.1f, Music(Menu).Time, 3);
    }

    [Fact]
    public void Stopping_fades_out_then_no_music_plays()
    {
        AudioManager audio = AudioManager.Instance;
        audio.PlayBGM(Menu, 0f);
        audio.StopBGM(0.5f);
        // CurrentBGM is cleared by the call itself, while IsBGMPlaying stays true until the fade
        // has ended.
        Assert.Null(audio.CurrentBGM);
        Engine.RunFrames(1, 0.25f);
        Assert.True(audio.IsBGMPlaying);
        Assert.Equal(0.5f, Music(Menu).Volume, 4);
        Engine.RunFrames(1, 0.25f);
        Assert.False(audio.IsBGMPlaying);
    }

    [Fact]
    public void Effects_share_a_pool_that_reuses_finished_sources_and_cuts_the_oldest_when_full()
    {
        AudioManager audio = AudioManager.Instance;
        // The click lasts 0.1 s, so it is over after the two frames and its source is free for the
        // second call.
        var click = AudioClip.Create("click", 100, 1, 1000);
        audio.PlaySFX(click);
        Engine.RunFrames(2, 0.1f);
        audio.PlaySFX(click);
        Assert.Single(Effects());

        // Two clips more than the pool holds, each 10 s long and started without a frame in
        // between, so a voice can only be freed by cutting. The two oldest, long0 and long1, must
        // go, which leaves clips[2..].
        var clips = Enumerable.Range(0, AudioManager.MaxEffectVoices + 2).Select(i => AudioClip.Create($"long{i}", 10_000, 1, 1000)).ToArray();
        foreach (AudioClip clip in clips)
        {
            audio.PlaySFX(clip);
        }
        Assert.Equal(AudioManager.MaxEffectVoices, Effects().Length);
        Assert.Equal(AudioManager.MaxEffectVoices, audio.PlayingSFXCount);
        string[] playing = Effects().Where(s => s.IsPlaying).Select(s => s.Clip!.Name).Order().ToArray();
        Assert.Equal(clips[2..].Select(c => c.Name).Order(), playing);
    }

    [Fact]
    public void The_effect_volume_scales_every_effect_and_follows_changes()
    {
        AudioManager audio = AudioManager.Instance;
        audio.SFXVolume = 0.5f;
        audio.PlaySFX(AudioClip.Create("hit", 5000, 1, 1000), volumeScale: 0.5f);
        AudioSource hit = Effects().Single();
        Assert.Equal(0.25f, hit.Volume, 4);

        audio.SFXVolume = 1f;
        audio.SFXMute = true;
        // The scale of 0.5 given to PlaySFX outlives the change of the master volume: 1 x 0.5 =
        // 0.5.
        Assert.Equal(0.5f, hit.Volume, 4);
        Assert.True(hit.Mute);
    }

    [Fact]
    public void The_manager_survives_scene_changes()
    {
        AudioManager audio = AudioManager.Instance;
        var level = new SceneDescription("Level");
        level.AddRoot("Ground");
        Scenes.Register(level);
        Scenes.Load("Level");
        Assert.Same(audio, AudioManager.Instance);
        Assert.True(audio.IsAlive);
    }
}
