using Engine.Audio;

namespace Engine.Raylib;

/// <summary>The desktop's input and audio backends; the host calls <see cref="Install"/> once its window is open.</summary>
public static class RaylibBackendServices
{
    public static void Install(EngineRuntime runtime)
    {
        var input = InputSystem.Of(runtime);
        if (!input.Sources.Exists(s => s is RaylibInputSource)) input.Sources.Add(new RaylibInputSource());
        var audio = AudioSystem.Of(runtime);
        runtime.GetOrAddSystem(() => new RaylibAudioSystem(audio));
    }
}
