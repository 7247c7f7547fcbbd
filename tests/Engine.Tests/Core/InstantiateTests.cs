/*
 * Checks copying of objects with their components, and the lifetime of objects across destruction
 * and scene loads. The copy tests fill a template with references, lists and settings, instantiate
 * it and compare both sides: what lies inside the template must be remapped into the copy, and
 * what lies outside must be shared. The others use the host to load scenes and step frames, or
 * look at transforms and lookups. Linker is the component that offers one field for each kind of
 * value the copier has to handle.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;

namespace Engine.Tests.Core;

public class InstantiateTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A plain serializable class, not an engine object, so the copier has to duplicate it and
    /// follow the reference it contains.
    /// </summary>
    [Serializable]
    public class Settings
    {
        public int Power = 1;
        public GameObject? Target;
    }

    public class Linker : Behaviour
    {
        public GameObject? Inside;
        public Transform? InsideTransform;
        public Linker? Sibling;
        public GameObject? Outside;
        public List<GameObject> Many = new();
        /// <summary>
        /// Readonly, so the copy has to receive the contents although the field cannot be assigned
        /// in normal code.
        /// </summary>
        public readonly List<int> Numbers = new();
        public Settings Settings = new();
        public float Speed;
        public event Action? Fired;
        public void Fire() => Fired?.Invoke();
        /// <summary>
        /// An event can be compared with null only inside its own class, so the test asks through
        /// this property.
        /// </summary>
        public bool HasListeners => Fired != null;
    }

    [Fact]
    public void ReferencesInsideTheCopyPointIntoTheCopy_OthersAreShared()
    {
        var outside = new GameObject("world");
        // The wheel sits at (1, 0, 2) below the root and has a Linker of its own, which gives the
        // root's Linker an object, a transform and a component to refer to within the template.
        var template = Templates.Build("car", root =>
        {
            var wheel = new GameObject("wheel");
            wheel.Transform.SetParent(root.Transform, false);
            wheel.Transform.LocalPosition = new Vector3(1, 0, 2);
            var a = root.AddComponent<Linker>();
            var b = wheel.AddComponent<Linker>();
            a.Inside = wheel;
            a.InsideTransform = wheel.Transform;
            a.Sibling = b;
            a.Outside = outside;
            a.Many.Add(wheel);
            // The list mixes an inside and an outside object, so elements have to be judged one by
            // one: the first is remapped and the second is kept.
            a.Many.Add(outside);
            a.Numbers.Add(7);
            a.Settings = new Settings { Power = 5, Target = wheel };
            a.Speed = 3.5f;
            a.Fired += () => { };
        });

        var copy = GameObject.Instantiate(template, new Vector3(10, 0, 0), Quaternion.Identity);
        var ca = copy.GetComponent<Linker>()!;
        var cwheel = copy.Transform.Find("wheel")!.GameObject;

        Assert.Equal("car(Clone)", copy.Name);
        Assert.Same(cwheel, ca.Inside);
        Assert.Same(cwheel.Transform, ca.InsideTransform);
        Assert.Same(cwheel.GetComponent<Linker>(), ca.Sibling);
        Assert.Same(outside, ca.Outside);
        Assert.Equal([cwheel, outside], ca.Many);
        // The list itself must be new; a shared one would let a change in the copy alter the
        // template.
        Assert.NotSame(template.GetComponent<Linker>()!.Many, ca.Many);
        Assert.Equal([7], ca.Numbers);
        Assert.Equal(5, ca.Settings.Power);
        Assert.Same(cwheel, ca.Settings.Target);
        Assert.NotSame(template.GetComponent<Linker>()!.Settings, ca.Settings);
        Assert.Equal(3.5f, ca.Speed);
        // Event subscribers are not copied, so a copy does not call handlers that were attached to
        // the template.
        Assert.False(ca.HasListeners);
        // The position given to Instantiate applies to the root; the child keeps its local offset,
        // giving (10 + 1, 0, 2).
        Assert.Equal(new Vector3(11, 0, 2), cwheel.Transform.Position);
        // The template belongs to no scene, while the copy joins the active one.
        Assert.Null(template.Scene);
        Assert.Same(SceneManager.GetActiveScene(), copy.Scene);
    }

    [Fact]
    public void AParticleSystemsCopy_HasTheTemplatesSettings_InModulesOfItsOwn()
    {
        // Built inactive, so the settings are made before the system could begin to run.
        var template = new GameObject("Smoke", active: false);
        var ps = template.AddComponent<Engine.Rendering.ParticleSystem>();
        ps.Main.StartColor = new Color(0.2f, 0.8f, 0.1f);
        ps.Main.StartSize = 0.4f;
        ps.Emission.Bursts.Add(new Engine.Rendering.ParticleBurst(0f, 12));
        ps.Shape.Radius = 0.05f;
        ps.SizeOverLifetime.Enabled = true;

        var copy = EngineObject.Instantiate(template).GetComponent<Engine.Rendering.ParticleSystem>()!;
        Assert.Equal(new Color(0.2f, 0.8f, 0.1f), copy.Main.StartColor);
        Assert.Equal(0.4f, copy.Main.StartSize);
        // Bursts are compared by value, so this shows that the list's contents arrived, not that
        // the list is a separate one.
        Assert.Equal([new Engine.Rendering.ParticleBurst(0f, 12)], copy.Emission.Bursts);
        Assert.Equal(0.05f, copy.Shape.Radius);
        Assert.True(copy.SizeOverLifetime.Enabled);
        // A change to one copy's look leaves the template's alone.
        Assert.NotSame(ps.Main, copy.Main);
        copy.Main.StartSize = 2f;
        Assert.Equal(0.4f, ps.Main.StartSize);
    }

    [Fact]
    public void AliveTest_TreatsDestroyedAsGone()
    {
        var go = new GameObject("x");
        var c = go.AddComponent<Linker>();
        GameObject? nothing = null;
        Assert.True(go.IsAlive());
        // IsAlive can be called on a null reference and answers false, so callers need no null
        // check first.
        Assert.False(nothing.IsAlive());
        EngineObject.Destroy(go);
        // Destroy takes effect for these checks with no frame in between. The component goes with
        // its object, and Find no longer returns it, although the variables still hold references.
        Assert.False(go.IsAlive());
        Assert.False(c.IsAlive());
        Assert.Null(GameObject.Find("x"));
    }

    [Fact]
    public void PersistentObjectsSurviveSceneLoads()
    {
        SceneManager.Register("A", 91, _ => new GameObject("inA"));
        SceneManager.Register("B", 92, _ => new GameObject("inB"));
        _host.LoadScene("A");
        // Made while A is the active scene, so without the next call it would be subject to the
        // same unloading as inA.
        var keeper = new GameObject("keeper");
        EngineObject.DontDestroyOnLoad(keeper);
        var inA = GameObject.Find("inA");
        _host.LoadScene("B");
        Assert.True(keeper.IsAlive());
        // The reference was taken before the load and is not null; only IsAlive reveals that the
        // object is gone.
        Assert.False(inA.IsAlive());
        Assert.NotNull(GameObject.Find("inB"));
        Assert.Equal("B", SceneManager.GetActiveScene().Name);
    }

    [Fact]
    public void AsyncLoad_ProgressStopsAtNinetyPercentWhileHeld()
    {
        SceneManager.Register("Held", 93, _ => new GameObject("held"));
        var op = SceneManager.LoadSceneAsync("Held");
        // Has to be set before the first frame, or the load could activate before the test holds
        // it.
        op.AllowSceneActivation = false;
        _host.Frames(20);
        // Progress waits at 0.9 however many frames pass, and the scene's builder has not run, so
        // none of its objects exist.
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.False(op.IsDone);
        Assert.Null(GameObject.Find("held"));
        op.AllowSceneActivation = true;
        // Once released, a single frame builds the scene and completes the operation.
        _host.Frame();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.NotNull(GameObject.Find("held"));
    }

    [Fact]
    public void TransformPathsAndEulerAngles()
    {
        var root = new GameObject("metarig");
        // The colon is an ordinary character in a name; only the slash separates the levels of a
        // path.
        var hips = new GameObject("mixamorig:Hips");
        hips.Transform.SetParent(root.Transform, false);
        root.Transform.Rotation = Quaternions.Euler(0, 90, 0);
        hips.Transform.LocalPosition = new Vector3(0, 0, 1);
        Assert.Same(hips.Transform, root.Transform.Find("mixamorig:Hips"));
        // A yaw of 90° turns the parent's z axis onto x, so the child's local z of 1 becomes world
        // x.
        Assert.Equal(1f, hips.Transform.Position.X, 4);
        var e = Quaternions.Euler(-30, 270, 10).EulerAngles();
        // Angles are reported from 0 to 360, so −30 comes back as 330.
        Assert.Equal(330f, e.X, 2);
        Assert.Equal(270f, e.Y, 2);
        Assert.Equal(10f, e.Z, 2);
        Assert.Same(hips, GameObject.Find("metarig/mixamorig:Hips"));
    }

    [Fact]
    public void AParticleSystemCopy_TakesTheTemplatesModules_InItsOwnInstances()
    {
        var template = new GameObject("smoke", active: false);
        var ps = template.AddComponent<Engine.Rendering.ParticleSystem>();
        ps.Main.StartSize = 0.4f;
        ps.Main.StartColor = new Color(0.1f, 0.2f, 0.3f);
        ps.Emission.RateOverTime = 18f;
        ps.Emission.Bursts.Add(new Engine.Rendering.ParticleBurst(0f, 5));
        ps.Shape.Radius = 0.3f;
        ps.SizeOverLifetime.Enabled = true;

        var copy = EngineObject.Instantiate(template).GetComponent<Engine.Rendering.ParticleSystem>()!;

        // Separate module objects are what keeps the change to StartSize at the end from reaching
        // the template.
        Assert.NotSame(ps.Main, copy.Main);
        Assert.Equal(0.4f, copy.Main.StartSize);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f), copy.Main.StartColor);
        // A plain rate on the same module as the burst list, so both kinds of emission setting are
        // seen to arrive.
        Assert.Equal(18f, copy.Emission.RateOverTime);
        Assert.Single(copy.Emission.Bursts);
        Assert.Equal(0.3f, copy.Shape.Radius);
        Assert.True(copy.SizeOverLifetime.Enabled);
        copy.Main.StartSize = 2f;
        Assert.Equal(0.4f, ps.Main.StartSize);
    }
}
