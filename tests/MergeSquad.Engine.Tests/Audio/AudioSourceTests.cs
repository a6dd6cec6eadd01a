/*
 * Checks how long an AudioSource counts as playing and which play and stop requests it leaves in
 * the world's audio queue. No sound device is involved: a source adds requests to world.Audio, and
 * the tests either look at the pending lists or empty them with Drain, as a front end would. Game
 * time moves only through the HeadlessRunner, so playing ends by simulated frames and not by the
 * wall clock. Source and Tone build the speaker object and a generated clip for each test.
 */
using MergeSquad.Engine.Audio;

namespace MergeSquad.Engine.Tests.Audio;

public class AudioSourceTests
{
    [Theory]
    [InlineData(1f, 0.5)]
    [InlineData(2f, 0.25)]
    [InlineData(0.5f, 1.0)]
    public void A_source_plays_for_the_clip_length_over_the_pitch_in_game_time(float pitch, double seconds)
    {
        var world = new World();
        AudioSource source = Source(world, Tone(0.5f));
        source.Pitch = pitch;
        source.Volume = 0.8f;
        var runner = new HeadlessRunner(world);
        // Moves game time off zero first, so the end of the sound has to be counted from the Play
        // call and not from the start of the world.
        runner.RunFrames(3);

        source.Play();
        AudioPlayRequest request = Assert.Single(world.Audio.PendingPlays);
        Assert.Same(source, request.Source);
        Assert.Same(source.Clip, request.Clip);
        Assert.Equal(0.8f, request.Volume);
        Assert.Equal(pitch, request.Pitch);
        Assert.Equal(1, source.PlayCount);

        // Looks shortly before and shortly after the expected end. At pitch 2 the 0.5 s clip lasts
        // 0.25 s, so the source must still play at about 0.20 s and be done at about 0.27 s.
        runner.RunSeconds(seconds - 0.05);
        Assert.True(source.IsPlaying);
        runner.RunSeconds(0.07);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_looping_source_plays_until_stopped_and_the_stop_is_passed_on()
    {
        var world = new World();
        AudioSource source = Source(world, Tone(0.2f));
        source.Loop = true;
        var runner = new HeadlessRunner(world);

        source.Play();
        Assert.True(world.Audio.PendingPlays.Single().Loop);
        // One second is five times the clip length, so only looping can keep the source playing.
        runner.RunSeconds(1);
        Assert.True(source.IsPlaying);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Same(source, Assert.Single(world.Audio.PendingStops));
        source.Play();
        // Hiding the object stops a playing source just as Stop does. No frame has run since the
        // first stop, so that one is still pending and the count reaches 2.
        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.Equal(2, world.Audio.PendingStops.Count);
    }

    [Fact]
    public void Requests_nobody_takes_are_dropped_so_the_queue_stays_small()
    {
        var world = new World();
        AudioSource source = Source(world, Tone(0.1f));
        var runner = new HeadlessRunner(world);
        for (int i = 0; i < 200; i++)
        {
            source.Play();
            runner.RunFrames(1);
            // The newest request must outlive the frame that follows it, and at most one older
            // request may remain beside it. PlayCount and TotalPlays still count the dropped ones.
            Assert.InRange(world.Audio.PendingPlays.Count, 1, 2);
        }

        Assert.Equal(200, source.PlayCount);
        Assert.Equal(200, world.Audio.TotalPlays);
    }

    [Fact]
    public void The_front_end_takes_every_request_of_a_frame_after_the_frame_ends()
    {
        var world = new World();
        AudioSource source = Source(world, Tone(0.1f));
        var runner = new HeadlessRunner(world);
        var plays = new List<AudioPlayRequest>();
        var stops = new List<AudioSource>();
        // One request is made before the frame and one after it, and a single Drain has to deliver
        // both.
        source.Play();
        runner.RunFrames(1);
        source.Play();

        world.Audio.Drain(plays, stops);
        Assert.Equal(2, plays.Count);
        Assert.Empty(world.Audio.PendingPlays);
        runner.RunFrames(1);
        world.Audio.Drain(plays, stops);
        // A count that stays at 2 shows that Drain appends to the lists it is given, without
        // clearing them, and hands out no request a second time.
        Assert.Equal(2, plays.Count);
    }

    [Fact]
    public void Muted_sound_and_switched_off_sources_send_nothing()
    {
        var world = new World();
        AudioSource source = Source(world, Tone(0.3f));
        // Muting holds back the request only: the source still runs through its playing time.
        // Unmuting does not send the held request later, as the empty queue further down shows.
        world.Audio.Muted = true;
        source.Play();
        Assert.True(source.IsPlaying);
        Assert.Empty(world.Audio.PendingPlays);

        world.Audio.Muted = false;
        AudioSource off = Source(world, Tone(0.3f));
        off.Enabled = false;
        off.Play();
        Assert.False(off.IsPlaying);
        Assert.Equal(0, off.PlayCount);
        Assert.Empty(world.Audio.PendingPlays);
        // Playing time is clip length divided by pitch, so a pitch of zero has no valid length and
        // the setter rejects it.
        Assert.Throws<ArgumentOutOfRangeException>(() => off.Pitch = 0f);
    }

    [Fact]
    public void Play_on_awake_plays_each_time_the_source_is_enabled()
    {
        var world = new World();
        SceneObject obj = world.CreateObject("Sfx");
        // The object is hidden before the component is added, so the first enabling comes after
        // Clip and PlayOnAwake are set.
        obj.SetActive(false);
        AudioSource source = obj.AddComponent<AudioSource>();
        source.Clip = Tone(0.3f);
        source.PlayOnAwake = true;

        obj.SetActive(true);
        Assert.True(source.IsPlaying);
        obj.SetActive(false);
        obj.SetActive(true);
        Assert.Equal(2, source.PlayCount);
    }

    private static AudioSource Source(World world, AudioClip clip)
    {
        AudioSource source = world.CreateObject("Speaker").AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }

    private static AudioClip Tone(float seconds)
    {
        // The sample count is seconds times rate, with any fraction cut off: 0.5 s gives 11025
        // samples.
        var samples = new float[(int)(seconds * 22050)];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = 0.5f * MathF.Sin(i * 0.1f);
        }

        return new AudioClip("tone", samples, 22050);
    }
}
