/*
 * Holds the sound, music and vibration levels and tells listeners when one is set. The instance
 * copies its levels from BaseProfile when built; later each setter raises its listeners, then
 * updates the field and the profile. Game sound has no level of its own: its listeners hear the
 * sound level, or 0 while the mute flag is set. The events and the by-type methods work on the
 * same four listener lists.
 */
using Engine;
using Engine.Audio;

namespace Game.GlobalComponent;

/// <summary>
/// The player's sound, music and vibration levels, kept in the profile store, and the game-sound mute that
/// silences gameplay sounds behind results screens and pauses. One per running game, made on first use.
/// Listeners whose owner object is destroyed are dropped, so the lists do not grow across scene loads.
/// </summary>
public sealed class SoundManager
{
    public enum SoundType
    {
        Sound = 0,
        Music = 1,
        GameSound = 2,
        Vibration = 3,
    }

    public delegate void ValueChanged(float value);

    /// <summary>Listeners called in the order they were added; copy-on-write so raising allocates nothing.</summary>
    sealed class ListenerList
    {
        /// <summary>
        /// Replaced on each change and not edited in place, so a Raise that is walking the old
        /// array is not disturbed.
        /// </summary>
        ValueChanged[] _items = [];

        public int Count => _items.Length;

        public void Add(ValueChanged? listener)
        {
            if (listener == null) return;
            _items = [.. _items, listener];
        }

        public void Remove(ValueChanged? listener)
        {
            if (listener == null) return;
            // Delegates are equal when target and method match, so passing the same method again
            // finds the earlier entry; an unknown listener changes nothing.
            int i = Array.IndexOf(_items, listener);
            if (i < 0) return;
            var next = new ValueChanged[_items.Length - 1];
            Array.Copy(_items, 0, next, 0, i);
            // Closes the gap: removing index 1 of 4 copies one item before it and then two from
            // index 2.
            Array.Copy(_items, i + 1, next, i, next.Length - i);
            _items = next;
        }

        public void Raise(float value)
        {
            // Works on the array as it was at the start: a listener added during the call is first
            // heard next time, and one removed during it may still be called.
            var items = _items;
            for (int i = 0; i < items.Length; i++)
            {
                var l = items[i];
                // Recognises an owner only when the delegate's target is the engine object itself;
                // a static method or a lambda with captured variables is not dropped here.
                if (l.Target is EngineObject owner && !owner.IsAlive())
                {
                    Remove(l);
                    continue;
                }
                // One throwing listener is reported and the rest still hear the value.
                try { l(value); }
                catch (Exception e) { Failures.Report("Sound", e, "A sound level listener"); }
            }
        }
    }

    static readonly RuntimeLocal<SoundManager> _instance = new(() => new SoundManager());

    readonly ListenerList _soundChanged = new(), _gameSoundChanged = new(), _musicChanged = new(), _vibrationChanged = new();
    bool _gameSoundMuted;
    float _soundValue, _musicValue, _vibrationValue;

    SoundManager()
    {
        _soundValue = BaseProfile.SoundVolume;
        _musicValue = BaseProfile.MusicVolume;
        _vibrationValue = BaseProfile.VibrationVolume;
    }

    /// <summary>Made on first use in each runtime, from that runtime's profile.</summary>
    public static SoundManager instance => _instance.Value;

    public event ValueChanged SoundChanged { add => _soundChanged.Add(value); remove => _soundChanged.Remove(value); }
    public event ValueChanged GameSoundChanged { add => _gameSoundChanged.Add(value); remove => _gameSoundChanged.Remove(value); }
    public event ValueChanged MusicChanged { add => _musicChanged.Add(value); remove => _musicChanged.Remove(value); }
    public event ValueChanged VibrationChanged { add => _vibrationChanged.Add(value); remove => _vibrationChanged.Remove(value); }

    /// <summary>Listeners over all four lists (for tools and tests).</summary>
    public int ListenerCount => _soundChanged.Count + _gameSoundChanged.Count + _musicChanged.Count + _vibrationChanged.Count;

    /// <summary>While set, game-sound listeners hear 0; the master volume is not touched.</summary>
    public static bool GameSoundMuted
    {
        get => instance._gameSoundMuted;
        set
        {
            var m = instance;
            m._gameSoundMuted = value;
            // Sets the unchanged level again to pass on the mute. With level 0.8, muting sends 0.8
            // to sound listeners and 0 to game-sound listeners.
            m.SetSoundValue(m._soundValue);
        }
    }

    public void SetSoundValue(float level)
    {
        // The listener volume is touched only while a runtime is current; the stored level changes
        // either way.
        if (EngineRuntime.Current != null) AudioListener.Volume = level;
        // Listeners run before the field is updated, so they must use their argument:
        // GetSoundValue still returns the old level.
        _soundChanged.Raise(level);
        _gameSoundChanged.Raise(_gameSoundMuted ? 0f : level);
        _soundValue = level;
        BaseProfile.SoundVolume = level;
    }

    public void SetMusicValue(float level)
    {
        _musicChanged.Raise(level);
        _musicValue = level;
        BaseProfile.MusicVolume = level;
    }

    public void SetVibrationValue(float level)
    {
        _vibrationChanged.Raise(level);
        _vibrationValue = level;
        BaseProfile.VibrationVolume = level;
    }

    public float GetSoundValue() => _soundValue;
    public float GetMusicValue() => _musicValue;
    public float GetVibrationValue() => _vibrationValue;

    /// <summary>
    /// GameSound reads the sound level here even while muted.
    /// </summary>
    public float GetValueByType(SoundType type) => type switch
    {
        SoundType.Music => _musicValue,
        SoundType.Vibration => _vibrationValue,
        _ => _soundValue,
    };

    public void SetValueByType(float level, SoundType type)
    {
        switch (type)
        {
            case SoundType.Music: SetMusicValue(level); break;
            case SoundType.Vibration: SetVibrationValue(level); break;
            default: SetSoundValue(level); break;
        }
    }

    public void AddValueChangeByType(SoundType type, ValueChanged listener) => ListOf(type)?.Add(listener);

    public void RemoveValueChangeByType(SoundType type, ValueChanged listener) => ListOf(type)?.Remove(listener);

    /// <summary>
    /// An undefined type gives null, which turns adding and removing into no-ops.
    /// </summary>
    ListenerList? ListOf(SoundType type) => type switch
    {
        SoundType.Sound => _soundChanged,
        SoundType.Music => _musicChanged,
        SoundType.GameSound => _gameSoundChanged,
        SoundType.Vibration => _vibrationChanged,
        _ => null,
    };
}
