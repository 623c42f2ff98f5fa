/*
 * Checks how the sound mixer turns the state of the audio sources in a scene into orders to a
 * sound device. SoundFixture supplies an engine, a camera at the origin and a mixer whose device,
 * FakeVoices, just records what it is told. A test changes a source or the listener, calls Step so
 * that the mixer passes the change on, and then reads the recorded voice. A scene load is the
 * exception: it must reach the device without a Step.
 */
using System.Numerics;
using Object = SteelWarden.Platform.Core.Object;

namespace SteelWarden.Desktop.Tests.Audio;

public class SoundMixerTests
{
    // The camera stands at the origin; max distance 11 m, so a spatial source fades over the 10 m past the first metre.
    [Theory]
    [InlineData(0f, 0f, 6f, 0f, 1f, 1f, 0.5f, 0f)]          // ahead, half way out
    [InlineData(6f, 0f, 0f, 0f, 1f, 1f, 0.5f, 1f)]          // to the right
    [InlineData(-6f, 0f, 0f, 0f, 1f, 1f, 0.5f, -1f)]        // to the left
    [InlineData(3f, 0f, 3f, 0f, 1f, 1f, 0.6757f, 0.7071f)]  // ahead and to the right
    [InlineData(0f, 0f, 0.5f, 0f, 1f, 1f, 1f, 0f)]          // within the first metre: full
    [InlineData(0f, 0f, 11f, 0f, 1f, 1f, 0f, 0f)]           // at the max distance: silent
    [InlineData(0f, 0f, 30f, 0f, 1f, 1f, 0f, 0f)]           // beyond it
    [InlineData(6f, 0f, 0f, 90f, 1f, 1f, 0.5f, 0f)]         // turned to face it
    [InlineData(0f, 0f, 6f, 90f, 1f, 1f, 0.5f, -1f)]        // turned right, so what was ahead is on the left
    [InlineData(0f, 0f, 6f, 0f, 0.4f, 1f, 0.2f, 0f)]        // the source's own volume
    [InlineData(30f, 0f, 0f, 0f, 1f, 0f, 1f, 0f)]           // flat (music): distance and side don't matter
    [InlineData(6f, 0f, 0f, 0f, 1f, 0.5f, 0.75f, 0.5f)]     // half spatial
    public void A_source_is_heard_by_its_distance_and_side_from_the_camera(float x, float y, float z, float cameraYaw,
        float volume, float spatialBlend, float expectedVolume, float expectedPan)
    {
        // Volume falls in a straight line from 1 m to 11 m: at 6 m it is 1 - (6 - 1) / 10 = 0.5.
        // At (3, 0, 3) the distance is 4.243 m, which gives 0.6757, and the pan is the sideways
        // share, 3 / 4.243 = 0.7071. Spatial blend mixes that with the flat sound: at 0.5 the
        // volume is halfway between 1 and 0.5, so 0.75, and the pan of 1 becomes 0.5.
        var f = new SoundFixture();
        f.camera.transform.rotation = Rotation.Euler(0f, cameraYaw, 0f);
        var clip = SoundFixture.Clip("hum");
        var s = f.Source(clip, new Vector3(x, y, z), spatialBlend);
        s.volume = volume;
        s.loop = true;
        s.Play();
        f.Step();

        var v = f.device.Of(clip)!;
        Assert.True(v.playing);
        Assert.Equal(expectedVolume, v.volume, 3);
        Assert.Equal(expectedPan, v.pan, 3);
    }

    [Fact]
    public void Volume_and_pan_follow_the_listener_as_it_moves_and_an_AudioListener_outranks_the_camera()
    {
        var f = new SoundFixture();
        var clip = SoundFixture.Clip("generator");
        var s = f.Source(clip, new Vector3(10f, 0f, 5f), loop: true);
        s.Play();
        f.Step();
        var v = f.device.Of(clip)!;
        // The source is 11.18 m away, past its maximum distance, and yet it has a voice with a pan
        // of 10 / 11.18 = 0.89. A silent source keeps its voice, so it can fade in as the listener
        // comes nearer.
        Assert.True(v.pan > 0.8f, $"pan {v.pan}");

        f.camera.transform.position = new Vector3(10f, 0f, 0f);
        f.Step();
        Assert.Equal(0.6f, v.volume, 3); // 5 m straight ahead
        Assert.Equal(0f, v.pan, 3);

        // The camera stays where it is and would still give 0.6 and a centred pan, so the new
        // numbers, 1 - (10 - 1) / 10 = 0.1 and hard left, can come from the AudioListener alone.
        var ears = new GameObject("Ears");
        ears.transform.position = new Vector3(20f, 0f, 5f);
        ears.AddComponent<AudioListener>();
        f.Step();
        Assert.Equal(0.1f, v.volume, 3); // 10 m away, to the left
        Assert.Equal(-1f, v.pan, 3);
        Assert.Equal(1, v.starts);        // moving changes the mix, never restarts the sound
    }

    [Fact]
    public void A_voice_follows_its_source_through_play_restart_pause_loop_stop_and_the_clip_running_out()
    {
        var f = new SoundFixture();
        var clip = SoundFixture.Clip("door", seconds: 0.5f);
        var s = f.Source(clip, new Vector3(0f, 0f, 2f));
        f.Step();
        Assert.Equal(0, f.device.sounding);

        s.Play();
        f.Step();
        // The same record is read to the end of the door clip's part of the test, so the source
        // must keep its device voice through restart, pause and stop for these checks to hold.
        var v = f.device.Of(clip)!;
        Assert.True(v.playing);
        Assert.Equal(0f, v.from);
        Assert.False(v.loop);

        s.Play(); // again, from the start
        f.Step();
        Assert.Equal(2, v.starts);
        f.Step(3);
        Assert.Equal(2, v.starts); // a playing source is not started again frame after frame

        s.Pause();
        f.Step();
        Assert.True(v.paused);
        s.UnPause();
        f.Step();
        Assert.False(v.paused);
        Assert.True(v.playing);

        s.loop = true;
        f.Step();
        Assert.True(v.loop);
        s.Stop();
        f.Step();
        Assert.False(v.playing);

        // Looping has to be off again, or the clip would start over and the source would never
        // finish by itself.
        s.loop = false;
        s.Play();
        f.Step(40); // 0.67 s of a 0.5 s clip: the source has finished
        Assert.False(s.isPlaying);
        Assert.False(v.playing);
        // The three starts are the first Play, the restart and the Play after Stop; unpausing and
        // switching the loop on must not add to them.
        Assert.Equal(3, v.starts);

        // A one-shot plays a clip that is not the source's own, so the voice is found by what is
        // playing. Single also fails if the door clip is still sounding.
        s.PlayOneShot(SoundFixture.Clip("knock"));
        f.Step();
        Assert.True(f.device.voices.Values.Single(x => x.playing).clip!.name == "knock");
    }

    /// <summary>
    /// The ways a source can drop out of the world. Destroyed has no way back, so its case ends
    /// after the check for silence.
    /// </summary>
    public enum Silencer { Disabled, Inactive, ParentInactive, Destroyed }

    [Theory]
    [InlineData(Silencer.Disabled)]
    [InlineData(Silencer.Inactive)]
    [InlineData(Silencer.ParentInactive)]
    [InlineData(Silencer.Destroyed)]
    public void A_source_that_leaves_the_world_goes_silent_and_comes_back_where_it_was(Silencer how)
    {
        var f = new SoundFixture();
        var clip = SoundFixture.Clip("drone", seconds: 4f);
        var s = f.Source(clip, new Vector3(0f, 0f, 3f), loop: true);
        var parent = new GameObject("Room");
        s.transform.SetParent(parent.transform);
        s.Play();
        // Thirty frames are about half a second, which puts the source clearly past the 0.4 s
        // checked below and far from the end of its 4 s clip.
        f.Step(30);
        var v = f.device.Of(clip)!;
        Assert.True(v.playing);

        switch (how)
        {
            case Silencer.Disabled: s.enabled = false; break;
            case Silencer.Inactive: s.gameObject.SetActive(false); break;
            case Silencer.ParentInactive: parent.SetActive(false); break;
            case Silencer.Destroyed: Object.Destroy(s.gameObject); break;
        }
        f.Step(2);
        Assert.Equal(0, f.device.sounding);
        // The mixer must let go of the voice and not just mute it, or absent sources would go on
        // using up voices.
        Assert.Equal(0, f.mixer.voiceCount);
        if (how == Silencer.Destroyed) return;

        switch (how)
        {
            case Silencer.Disabled: s.enabled = true; break;
            case Silencer.Inactive: s.gameObject.SetActive(true); break;
            case Silencer.ParentInactive: parent.SetActive(true); break;
        }
        f.Step();
        // The voice is looked up afresh, because a returning source may be given a different one
        // from before.
        var back = f.device.voices.Values.Single(x => x.playing);
        Assert.Same(clip, back.clip);
        Assert.True(s.time > 0.4f, $"time {s.time}");
        Assert.Equal(s.time, back.from, 4); // where the source is, not from the top
    }

    [Fact]
    public void Sources_sharing_a_clip_get_a_voice_each()
    {
        var f = new SoundFixture();
        var step = SoundFixture.Clip("step");
        var left = f.Source(step, new Vector3(-3f, 0f, 0f));
        var right = f.Source(step, new Vector3(3f, 0f, 0f));
        left.Play();
        right.Play();
        f.Step();
        // Looking up by clip would find one voice of the two, so the playing ones are sorted by
        // pan, which puts the left source first.
        var playing = f.device.voices.Values.Where(v => v.playing).OrderBy(v => v.pan).ToArray();
        Assert.Equal(2, playing.Length);
        Assert.Equal(-1f, playing[0].pan, 3);
        Assert.Equal(1f, playing[1].pan, 3);

        right.Stop();
        f.Step();
        Assert.Equal(-1f, f.device.voices.Values.Single(v => v.playing).pan, 3);
    }

    [Fact]
    public void A_scene_load_stops_every_voice_before_the_new_scene_plays()
    {
        var music = SoundFixture.Clip("music", seconds: 2f);
        // The callback runs while the fixture builds scene 0, so the music source belongs to that
        // scene and leaves with it when scene 1 loads. It is started by playOnAwake, without a
        // call to Play.
        var f = new SoundFixture(fx =>
        {
            var s = fx.Source(music, Vector3.Zero, spatialBlend: 0f, loop: true);
            s.playOnAwake = true;
        });
        f.Step();
        var v = f.device.Of(music)!;
        Assert.True(v.playing);

        f.engine.scenes.LoadNow(1);
        Assert.False(v.playing); // at once, not at the next frame
        f.Step();
        Assert.Equal(0, f.device.sounding);
        // The extra frame shows that the mixer does not start the old scene's music again from
        // something it still remembers.
        Assert.Equal(0, f.mixer.voiceCount);
    }
}
