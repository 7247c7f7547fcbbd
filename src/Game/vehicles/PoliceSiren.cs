/*
 * Init loads the siren clip and schedules InitDummyDriver, which looks for a DummyDriver on or
 * below this object and, if it finds one, starts the sound, the marker routine and the lamp clock.
 * The lamps switch from FixedUpdate through a slow clock, the marks from a routine that counts
 * frames, so the two blink independently. DeInit stops all of it and also serves as the driver's
 * exit handler. Awake calls it too, so a new copy starts dark and silent.
 */
using System.Collections;
using Engine;
using Engine.Audio;
using Game.GlobalComponent;

namespace Game.Vehicle;

/// <summary>
/// Flashes a police car's lamps and minimap marks and plays its siren while an NPC driver sits in it; silent in the
/// pool and from the moment the driver gets out.
/// </summary>
public class PoliceSiren : Behaviour, IInitable, IPreparedCopy
{
    /// <summary>
    /// Counted in frames, not seconds, so the marks' rhythm follows the frame rate: at 60 frames
    /// per second they swap every 0.25 s.
    /// </summary>
    public const int ChangeMarkerWaitingFrame = 15;
    public const float DriverLookupDelay = 0.2f;

    public GameObject? BlueLight;
    public GameObject? RedLight;
    public GameObject? BlueMark;
    public GameObject? RedMark;
    public float ChangeLightTime = 0.5f;
    public AudioSource? SirenAudioSource;
    public AudioClip? SirenSound;
    [NonSerialized] public bool working;
    [NonSerialized] public bool activeRedLight;
    [NonSerialized] public bool activeRedMark;
    [NonSerialized] SlowUpdateProc? slowUpdateProc;
    [NonSerialized] DummyDriver? currentDummyDriver;
    [NonSerialized] Routine? markerRoutine;
    [NonSerialized] DummyDriver.DummyEvent? onDriverExit;

    public DummyDriver? CurrentDummyDriver => currentDummyDriver;

    protected override void Awake()
    {
        slowUpdateProc = new SlowUpdateProc(SlowUpdate, ChangeLightTime);
        DeInit();
    }

    /// <summary>The callback for the driver's exit is made with the pooled copy, not at its first chase.</summary>
    public void PrepareCopy() => onDriverExit ??= DeInit;

    public void Init()
    {
        if (SirenSound != null && SirenAudioSource.IsAlive()) SirenAudioSource!.Clip = SirenSound;
        Invoke(nameof(InitDummyDriver), DriverLookupDelay);
    }

    public void InitDummyDriver()
    {
        currentDummyDriver = GetComponentInChildren<DummyDriver>(true);
        // Without a driver, working stays false and nothing starts; nothing here looks again until
        // the next Init.
        if (currentDummyDriver == null) return;
        currentDummyDriver.DummyExitEvent += onDriverExit ??= DeInit;
        if (SirenAudioSource.IsAlive() && SirenAudioSource!.Clip != null) SirenAudioSource.Play();
        markerRoutine = StartRoutine(MiniMapMarkerChange());
        working = true;
    }

    protected override void FixedUpdate()
    {
        if (working) slowUpdateProc!.ProceedOnFixedUpdate();
    }

    public void SlowUpdate()
    {
        activeRedLight = !activeRedLight;
        if (RedLight.IsAlive()) RedLight!.SetActive(activeRedLight);
        if (BlueLight.IsAlive()) BlueLight!.SetActive(!activeRedLight);
    }

    public IEnumerator MiniMapMarkerChange()
    {
        while (true)
        {
            activeRedMark = !activeRedMark;
            if (RedMark.IsAlive()) RedMark!.SetActive(activeRedMark);
            if (BlueMark.IsAlive()) BlueMark!.SetActive(!activeRedMark);
            for (int i = 0; i < ChangeMarkerWaitingFrame; i++) yield return WaitForEndOfFrame.Instance;
        }
    }

    public void DeInit()
    {
        // A car can be put away while the lookup is still pending; without the cancel, lamps and
        // marks would start on it afterwards.
        CancelInvoke(nameof(InitDummyDriver));
        if (SirenAudioSource.IsAlive())
        {
            SirenAudioSource!.Stop();
            // InitDummyDriver plays only when a clip is set, so the siren stays mute until Init
            // assigns SirenSound again.
            SirenAudioSource.Clip = null;
        }
        if (BlueLight.IsAlive()) BlueLight!.SetActive(false);
        if (RedLight.IsAlive()) RedLight!.SetActive(false);
        if (BlueMark.IsAlive()) BlueMark!.SetActive(false);
        if (RedMark.IsAlive()) RedMark!.SetActive(false);
        currentDummyDriver = null;
        working = false;
        if (markerRoutine != null) StopRoutine(markerRoutine);
        markerRoutine = null;
    }
}
