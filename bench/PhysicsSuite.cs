/*
 * Measures physics step time and ray-cast rate in a generated city. Run calls Measure twice,
 * single-threaded and multi-threaded, and each call builds its own host and world from the same
 * seed. Measure spawns everything, lets it settle, times plain steps, adds ragdolls and times
 * again, then removes them for a second baseline. Step is the one place where the world advances:
 * it places the kinematic movers from a running frame number and then steps the solver.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Hosting;

namespace Bench;

/// <summary>
/// Physics of a city-like world: 3,000 static building boxes, 200 dynamic bodies, 30 kinematic movers and 20
/// four-wheel cars driving the streets. Reports the median fixed step and what 20 jointed ragdolls add to it, on one
/// core as the tests step and on several as the desktop steps, and single-core ray casts per second.
/// </summary>
public static class PhysicsSuite
{
    /// <summary>
    /// 60 by 50 cells on a 20 m grid, with 12 m buildings, leave streets 8 m wide.
    /// </summary>
    const int GridX = 60, GridZ = 50;
    const float Block = 20f, Building = 12f;
    const float Dt = 0.02f;

    public static void Run()
    {
        // The ray rate is taken from this run alone; the multi-threaded one skips the rays and
        // returns 0 for them.
        var (stepMs, ragdollMs, raysPerSecond) = Measure(multiThreaded: false);
        // The desktop steps the solver on several cores: the same world measured that way.
        var (desktopStepMs, desktopRagdollMs, _) = Measure(multiThreaded: true);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"physics.step_ms: {stepMs:F3} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"physics.ragdoll_step_ms: {ragdollMs:F3} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"physics.desktop_step_ms: {desktopStepMs:F3} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"physics.desktop_ragdoll_step_ms: {desktopRagdollMs:F3} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"physics.raycasts_per_s: {raysPerSecond:F0} 1/s"));
    }

    static (double Step, double Ragdolls, double Rays) Measure(bool multiThreaded)
    {
        using var host = new HeadlessHost();
        var physics = PhysicsSystem.Active;
        // One generator serves the buildings, the debris and later the rays, so changing the order
        // or number of draws changes what follows.
        var rng = new Random(7);
        BuildCity(rng);
        var movers = SpawnKinematic(rng);
        var bodies = SpawnDynamic(rng);
        var cars = SpawnCars();
        // Worst case: nothing falls asleep.
        physics.World.AllowDeactivation = false;
        physics.MultiThreaded = multiThreaded;

        // 60 steps, or 1.2 simulated seconds, let debris and cars drop and settle before the
        // motors start.
        for (int i = 0; i < 60; i++) Step(physics, movers, i);
        // Wheels with negative local Z are the rear pair, so each car is driven by two wheels.
        foreach (var car in cars)
            foreach (var w in car) if (w.Transform.LocalPosition.Z < 0f) w.MotorTorque = 300f;

        // Numbering goes on from the settling steps; starting again at 0 would make the movers
        // jump back along their paths.
        int frame = 60;
        double stepMs = MeasureStep(physics, movers, ref frame);

        // The same world with 20 jointed ragdolls lying in the streets, kept awake, then without them again.
        var ragdolls = SpawnRagdolls();
        // Two simulated seconds for the ragdolls to fall, left out of the timing.
        for (int i = 0; i < 100; i++) Step(physics, movers, frame++);
        double withRagdolls = MeasureStep(physics, movers, ref frame);
        foreach (var r in ragdolls) r.SetActive(false);
        for (int i = 0; i < 20; i++) Step(physics, movers, frame++);
        // The lower of the two baselines is used, so a slow spell in one of them does not hide the
        // ragdolls' cost. With 4.0 ms before, 4.6 with and 3.8 after, the result is 0.8 ms. Noise
        // can still make the difference negative.
        double without = Math.Min(stepMs, MeasureStep(physics, movers, ref frame));

        double raysPerSecond = multiThreaded ? 0 : MeasureRays(rng);
        _ = bodies;
        return (stepMs, withRagdolls - without, raysPerSecond);
    }

    /// <summary>Best of three rounds' medians: a busy machine slows whole rounds, not single steps.</summary>
    static double MeasureStep(PhysicsSystem physics, List<Transform> movers, ref int frame)
    {
        // Each of the three rounds overwrites all 200 times, so sorting in place does no harm. The
        // frame number is passed by reference because the 600 steps made here must count for the
        // caller's next steps too.
        double best = double.MaxValue;
        var times = new double[200];
        var sw = new Stopwatch();
        for (int round = 0; round < 3; round++)
        {
            for (int i = 0; i < times.Length; i++)
            {
                sw.Restart();
                Step(physics, movers, frame++);
                times[i] = sw.Elapsed.TotalMilliseconds;
            }
            Array.Sort(times);
            best = Math.Min(best, times[times.Length / 2]);
        }
        return best;
    }

    /// <summary>Twenty jointed street ragdolls dropped on the crossings, as knocked-down bodies lie.</summary>
    static List<GameObject> SpawnRagdolls()
    {
        var list = new List<GameObject>();
        for (int i = 0; i < 20; i++)
        {
            var ragdoll = Game.Scenes.Ragdolls.RagdollTemplates.Build("BenchRagdoll" + i, Game.Scenes.Rigs.HumanoidLook.Citizen, Layers.Ragdoll);
            // Columns are 3, 11, 19, 27 and 35 and rows 4, 13, 22 and 31, so no two ragdolls share
            // a crossing. For i = 7 that is column 19 and row 13, or x = 370 and z = 250. The cars
            // start in even columns, away from these.
            ragdoll.Transform.SetPositionAndRotation(new Vector3(StreetX(3 + i % 5 * 8), 0.6f, StreetZ(4 + i / 5 * 9)), Quaternions.Euler(-80f, i * 40f, 0f));
            // Bodies are freed before the ragdoll is activated, so it starts falling from the pose
            // set above.
            foreach (var body in ragdoll.GetComponentsInChildren<Rigidbody>(true)) body.IsKinematic = false;
            ragdoll.SetActive(true);
            list.Add(ragdoll);
        }
        return list;
    }

    /// <summary>
    /// Moves the kinematic bodies first, so the solver sees their new places in the same step. Z is
    /// worked out from the frame number rather than added up, so it cannot drift. Mover 11 swings
    /// 30 m either side of 407 % 400 = 7, and adding i to the phase keeps the movers from swinging
    /// together.
    /// </summary>
    static void Step(PhysicsSystem physics, List<Transform> movers, int frame)
    {
        float t = frame * Dt;
        for (int i = 0; i < movers.Count; i++)
        {
            var m = movers[i];
            var p = m.Position;
            m.Position = new Vector3(p.X, p.Y, (i * 37 % 400) + 30f * MathF.Sin(t * 0.5f + i));
        }
        physics.OnPhysicsStep(Dt);
    }

    /// <summary>
    /// Middle of the gap before building i: buildings 0 and 1 cover -6 to 6 and 14 to 26, and
    /// StreetX(1) is 10.
    /// </summary>
    static float StreetX(int i) => i * Block - Block * 0.5f;
    static float StreetZ(int j) => j * Block - Block * 0.5f;

    static void BuildCity(Random rng)
    {
        var ground = new GameObject("ground");
        // Half a metre down with a height of 1 m puts the ground's top at y = 0, the level the
        // buildings stand on.
        ground.Transform.Position = new Vector3(GridX * Block * 0.5f, -0.5f, GridZ * Block * 0.5f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(GridX * Block + 200f, 1f, GridZ * Block + 200f);
        // One box short of 3,000 buildings: the ground is the 3,000th static box.
        int n = 0;
        // The limit leaves out just the last cell, i = 59 and j = 49.
        for (int i = 0; i < GridX && n < 2999; i++)
            for (int j = 0; j < GridZ && n < 2999; j++, n++)
            {
                float h = 6f + (float)rng.NextDouble() * 40f;
                var b = new GameObject("building");
                b.Layer = Layers.SimpleStaticObject;
                b.Transform.Position = new Vector3(i * Block, h * 0.5f, j * Block);
                b.AddComponent<BoxCollider>().Size = new Vector3(Building, h, Building);
            }
    }

    static List<Transform> SpawnKinematic(Random rng)
    {
        var list = new List<Transform>();
        for (int i = 0; i < 30; i++)
        {
            var go = new GameObject("mover");
            // Z matches the centre that Step swings this mover around, so the two formulas have to
            // change together.
            go.Transform.Position = new Vector3(StreetX(1 + i % 50), 1f, i * 37 % 400);
            go.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 4f);
            go.AddComponent<Rigidbody>().IsKinematic = true;
            list.Add(go.Transform);
        }
        return list;
    }

    static List<Rigidbody> SpawnDynamic(Random rng)
    {
        var list = new List<Rigidbody>();
        for (int i = 0; i < 200; i++)
        {
            var go = new GameObject("debris");
            go.Layer = Layers.SmallDynamic;
            // The remainder applies to i * 3 before 30 is added, and at most 597 it never wraps
            // here. Item 47 lands in column 8, within 2 m of x = 150, at height 2.5 and z = 171.
            go.Transform.Position = new Vector3(StreetX(1 + i % 40) + (float)rng.NextDouble() * 4f - 2f, 0.5f + (i % 5), 30f + i * 3f % 600f);
            if (i % 2 == 0) go.AddComponent<BoxCollider>().Size = new Vector3(0.8f);
            else go.AddComponent<SphereCollider>().Radius = 0.4f;
            var rb = go.AddComponent<Rigidbody>();
            rb.Mass = 20f;
            list.Add(rb);
        }
        return list;
    }

    static List<WheelCollider[]> SpawnCars()
    {
        var cars = new List<WheelCollider[]>();
        // Front pair first, then rear. Measure picks the driven wheels by the sign of Z, so that
        // sign matters more than the order.
        var mounts = new[] { new Vector3(-0.8f, -0.3f, 1.4f), new Vector3(0.8f, -0.3f, 1.4f), new Vector3(-0.8f, -0.3f, -1.4f), new Vector3(0.8f, -0.3f, -1.4f) };
        for (int i = 0; i < 20; i++)
        {
            var go = new GameObject("car");
            go.Layer = Layers.Vehicle;
            go.Transform.Position = new Vector3(StreetX(2 + i * 2), 0.8f, 20f + i * 11f);
            go.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.6f, 4f);
            go.AddComponent<Rigidbody>().Mass = 1500f;
            var wheels = new WheelCollider[4];
            for (int k = 0; k < 4; k++)
            {
                var w = new GameObject("wheel");
                // The wheel is parented before its collider is added, so the collider has the
                // car's Rigidbody above it from the start.
                w.Transform.SetParent(go.Transform, false);
                w.Transform.LocalPosition = mounts[k];
                wheels[k] = w.AddComponent<WheelCollider>();
                wheels[k].Radius = 0.35f;
            }
            cars.Add(wheels);
        }
        return cars;
    }

    /// <summary>
    /// Rays are prepared in advance so that drawing random numbers is not timed. The arrays hold
    /// 1024 entries, a power of two, so i &amp; 1023 wraps the index cheaply: 1025 gives 1.
    /// </summary>
    static double MeasureRays(Random rng)
    {
        const int count = 200_000;
        var origins = new Vector3[1024];
        var dirs = new Vector3[1024];
        for (int i = 0; i < origins.Length; i++)
        {
            // Starting on a street's centre line keeps the origin outside the buildings. The
            // column runs from 1 to 59.
            origins[i] = new Vector3(StreetX(1 + rng.Next(GridX - 1)), 1.5f, (float)rng.NextDouble() * GridZ * Block);
            float a = (float)(rng.NextDouble() * Math.PI * 2);
            dirs[i] = Vector3.Normalize(new Vector3(MathF.Cos(a), (float)rng.NextDouble() * 0.4f - 0.2f, MathF.Sin(a)));
        }
        int hits = 0;
        for (int i = 0; i < 10_000; i++) hits += Engine.Physics.Raycast(origins[i & 1023], dirs[i & 1023], out _, 100f) ? 1 : 0;
        // These are rates, so the best round is the highest: 200,000 casts in 0.05 s would give
        // 4,000,000 per second.
        double best = 0;
        for (int round = 0; round < 3; round++)
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < count; i++) hits += Engine.Physics.Raycast(origins[i & 1023], dirs[i & 1023], out _, 100f) ? 1 : 0;
            best = Math.Max(best, count / sw.Elapsed.TotalSeconds);
        }
        // Uses the hit count, so the casts' results are not dead values the JIT could discard.
        GC.KeepAlive(hits);
        return best;
    }
}
