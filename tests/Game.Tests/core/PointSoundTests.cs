/*
 * Covers one-shot sounds played at a point through pooled audio sources: how volume is worked out,
 * how a clip is chosen by name or by type, and when the source returns to the pool. The
 * constructor builds the pool and the sound manager, and LastPlayed finds the newest source by
 * asking the pool what is in use.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Game.GlobalComponent;

namespace Game.Tests.core;

public class PointSoundTests : ProfileFixture
{
    readonly PointSoundManager _sounds;
    readonly AudioClip _clip = AudioClip.Create("bang", 22050, 1, 44100); // half a second

    public PointSoundTests()
    {
        new GameObject("Pool").AddComponent<PoolManager>();
        // Inactive until the source template and the volume are set, so the manager wakes up fully
        // configured.
        var go = new GameObject("Sounds", active: false);
        _sounds = go.AddComponent<PointSoundManager>();
        _sounds.pointSound = Templates.Build("PointSound", t => t.AddComponent<AudioSource>());
        _sounds.Volume = 0.5f;
        go.SetActive(true);
    }

    /// <summary>
    /// The pool lists items in the order they were taken, so the last filled entry is the newest.
    /// This holds for up to eight sounds in use, the size of the buffer.
    /// </summary>
    AudioSource? LastPlayed()
    {
        var buffer = new AudioSource[8];
        int n = PoolManager.Instance.GetItemInUse(buffer);
        return n > 0 ? buffer[n - 1] : null;
    }

    [Fact]
    public void VolumeFollowsGameSound_ForLaterSoundsOnly()
    {
        _sounds.PlaySoundAtPoint(new Vector3(1, 2, 3), _clip, 1f);
        var first = LastPlayed()!;
        // Manager volume 0.5 times the requested 1.
        Assert.Equal(0.5f, first.Volume);
        Assert.Equal(new Vector3(1, 2, 3), first.Transform.Position);
        Assert.True(first.IsPlaying);

        SoundManager.GameSoundMuted = true;
        _sounds.PlaySoundAtPoint(Vector3.Zero, _clip, 1f);
        Assert.Equal(0f, LastPlayed()!.Volume);
        // A source keeps the volume it started with; muting affects only what is played
        // afterwards.
        Assert.Equal(0.5f, first.Volume);

        SoundManager.GameSoundMuted = false;
        SoundManager.instance.SetSoundValue(0f);
        SoundManager.instance.SetSoundValue(1f);
        _sounds.PlaySoundAtPoint(Vector3.Zero, _clip, 1f);
        Assert.Equal(0.5f, LastPlayed()!.Volume);
    }

    [Fact]
    public void ByName_TheLastEntryOfThatNameWins()
    {
        var other = AudioClip.Create("other", 100, 1, 44100);
        _sounds.AudioClips.Add(new() { name = "kick", clip = _clip, volume = 1f });
        _sounds.AudioClips.Add(new() { name = "kick", clip = other, volume = 0.2f });
        _sounds.PlaySoundAtPoint(Vector3.Zero, "kick");
        Assert.Same(other, LastPlayed()!.Clip);
        // The later entry's 0.2 times the manager's 0.5.
        Assert.Equal(0.1f, LastPlayed()!.Volume, 5);
        _sounds.PlaySoundAtPoint(Vector3.Zero, "none");
        // An unknown name takes nothing from the pool; the one item is the kick.
        Assert.Equal(1, PoolManager.Instance.ItemInUseCount);
    }

    [Fact]
    public void ByType_PicksUniformlyAmongItsEntries()
    {
        var clips = new[] { _clip, AudioClip.Create("b", 10, 1, 44100), AudioClip.Create("c", 10, 1, 44100) };
        foreach (var c in clips) _sounds.AudioClips.Add(new() { clip = c, type = TypeOfSound.Explosion });
        _sounds.AudioClips.Add(new() { clip = _clip, type = TypeOfSound.hit });
        var counts = new Dictionary<AudioClip, int>();
        for (int i = 0; i < 600; i++)
        {
            _sounds.PlaySoundAtPoint(Vector3.Zero, TypeOfSound.Explosion);
            var clip = LastPlayed()!.Clip!;
            counts[clip] = counts.GetValueOrDefault(clip) + 1;
            // Returned at once, since no frame runs in this loop to end the sounds and LastPlayed
            // must see the newest.
            PoolManager.Instance.ReturnToPool(LastPlayed()!);
        }
        // An even choice gives about 200 each with a standard deviation near 11.5, so the range
        // allows over four deviations either way.
        Assert.All(clips, c => Assert.InRange(counts[c], 150, 250));
        _sounds.PlaySoundAtPoint(Vector3.Zero, TypeOfSound.Fail); // no entry: nothing
        Assert.Null(LastPlayed());
    }

    [Fact]
    public void SoundObjects_GoBackAfterTheClipsLength_EachOnItsOwn()
    {
        _sounds.PlaySoundAtPoint(Vector3.Zero, _clip, 1f);
        Host.Seconds(0.25f);
        _sounds.PlaySoundAtPoint(Vector3.Zero, _clip, 1f);
        Assert.Equal(2, PoolManager.Instance.ItemInUseCount);
        // The first sound is now 0.55 seconds old and past its half second; the second is only
        // 0.3.
        Host.Seconds(0.3f);
        Assert.Equal(1, PoolManager.Instance.ItemInUseCount);
        Host.Seconds(0.25f);
        Assert.Equal(0, PoolManager.Instance.ItemInUseCount);
        // The cast picks the clip overload rather than the one taking a name.
        _sounds.PlaySoundAtPoint(Vector3.Zero, (AudioClip?)null, 1f);
        Assert.Equal(0, PoolManager.Instance.ItemInUseCount);
    }
}
