using System.Numerics;
using Engine;
using Engine.Navigation;
using Engine.Rendering;
using Game.GlobalComponent;

namespace Game.Scenes.City;

/// <summary>The built city: its object roots, materials and navigation mesh.</summary>
public sealed class CityWorld
{
    public required CityPlan Plan { get; init; }
    public required CityMaterials Materials { get; init; }
    public required GameObject Root { get; init; }
    /// <summary>Streets, ground, water, bridges, buildings, obstacles, springboards, trees: drawn through the sector batches.</summary>
    public required GameObject Static { get; init; }
    /// <summary>The street props, each a <see cref="PseudoDynamicObject"/>, left out of the batches so they can move.</summary>
    public required GameObject Props { get; init; }
    public required GameObject Places { get; init; }
    public required GameObject ZipPoints { get; init; }
    public required NavMeshData NavMesh { get; init; }
    public List<GameObject> Batches { get; } = new();
}

/// <summary>
/// Turns a <see cref="CityPlan"/> into the scene: one static box collider per building and slab (physics prefers
/// boxes), render meshes merged per sector, the props as pseudo-dynamic objects, the named places, the navigation
/// mesh and the lane-graph assets.
/// </summary>
public static class CityBuilder
{
    public const string RootName = "City";
    public const string ZipPointTag = "ZipPoint";
    public const float ZipPointRadius = 1f;
    public const float ZipPointLift = 0.6f;
    public const float SlabBottom = CityPlan.WaterSurfaceHeight - CityPlan.WaterDepth - 0.5f;
    public const float StreetCost = 4f;
    public const float ParkCost = 1.5f;
    /// <summary>Light-map set entry every static renderer belongs to, so the day and night sets tint the city.</summary>
    public const int CityLightmap = 0;
    /// <summary>
    /// Sectors of the merged static geometry. On a software rasteriser a draw costs about as much as a hundred
    /// triangles, so the blocks are large; what faces away or lies outside the view is still left out.
    /// </summary>
    public const float SectorSize = 400f;
    /// <summary>
    /// Traffic lights, low walls and tree trunks stop drawing where the fog begins and they are a pixel or two
    /// across; they merge in smaller sectors, so each piece ends close to that distance.
    /// </summary>
    public const float DetailDrawDistance = 300f, DetailSectorSize = 200f;

    static readonly Mesh Cube = Mesh.Primitive(PrimitiveType.Cube);
    /// <summary>Metres (as seen on a 720-pixel view through 60°) beyond which the props' round parts draw coarse: a hydrant is about 10 pixels across there.</summary>
    public const float PropCoarseBeyond = 20f;
    /// <summary>The props' round part: the unit cylinder, with half its segments far off and in its ground shadow.</summary>
    static readonly Mesh CylinderMesh = PropCylinder();

    static Mesh PropCylinder()
    {
        var m = PrimitiveMeshes.Cylinder(0.5f, 2f, 16);
        m.Lod = m.ShadowMesh = PrimitiveMeshes.Cylinder(0.5f, 2f, 8);
        m.LodDistance = PropCoarseBeyond;
        return m;
    }

    public static CityWorld Build(CityPlan plan, bool batch = true)
    {
        var materials = new CityMaterials();
        var root = new GameObject(RootName, active: false);
        var statics = Child(root, "Static");
        var props = Child(root, "Props");
        var places = Child(root, "Places");
        var zips = Child(root, "ZipPoints");

        LayGround(plan, statics, materials);
        LayWater(plan, statics, materials);
        foreach (var b in plan.Bridges)
            Slab(statics, "Bridge " + b.RoadName, b.Deck, b.DeckHeight - 0.6f, b.DeckHeight, materials.Asphalt, Layers.Terrain);
        var rng = new Random(plan.Seed * 31 + 5);
        foreach (var b in plan.Buildings) RaiseBuilding(statics, b, materials);
        foreach (var o in plan.Obstacles)
        {
            var obstacle = Slab(statics, "Obstacle " + o.Kind, o.Footprint, CityPlan.SidewalkHeight - 0.05f, CityPlan.SidewalkHeight + o.Height,
                o.Kind == ObstacleKind.Fence ? materials.Fence : materials.Concrete, Layers.SimpleStaticObject);
            // The long fence reads from afar; the low walls are street furniture.
            if (o.Kind != ObstacleKind.Fence) Detail(obstacle);
        }
        foreach (var r in plan.Ramps) LayRamp(statics, r, materials);
        foreach (var p in plan.Parks) PlantTrees(plan, statics, p, materials, rng);
        foreach (var p in plan.Props)
        {
            if (p.Kind == PropKind.TrafficLight) TrafficLightPole(statics, p, materials);
            else StreetProp(props, p, materials);
        }
        foreach (var p in plan.Places)
        {
            var go = new GameObject(p.Name, active: false);
            go.Transform.SetParent(places.Transform, false);
            go.Transform.Position = p.Position;
            go.SetActive(true);
        }
        for (int i = 0; i < plan.ZipPoints.Count; i++)
        {
            var go = new GameObject("ZipPoint " + i, active: false) { Layer = Layers.ZipPoint, Tag = ZipPointTag };
            go.Transform.SetParent(zips.Transform, false);
            // Lifted off the roof, so a sight line to it does not graze the roof it stands on.
            go.Transform.Position = plan.ZipPoints[i].Position + new Vector3(0f, ZipPointLift, 0f);
            // The snap's target: a trigger the hero arrives in, and a box to stand on once it has.
            var sphere = go.AddComponent<SphereCollider>();
            sphere.Radius = ZipPointRadius;
            sphere.IsTrigger = true;
            var box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(1f, 0.2f, 1f);
            box.Enabled = false;
            go.SetActive(true);
        }

        var world = new CityWorld
        {
            Plan = plan,
            Materials = materials,
            Root = root,
            Static = statics,
            Props = props,
            Places = places,
            ZipPoints = zips,
            NavMesh = BuildNavMesh(plan),
        };
        root.SetActive(true);
        if (batch)
        {
            world.Batches.AddRange(StaticBatching.Combine(statics, SectorSize, DetailSectorSize));
            foreach (var b in world.Batches) b.Transform.SetParent(root.Transform, true);
        }
        CityAssets.Register(plan);
        return world;
    }

    /// <summary>Streets, crossings and sidewalks as areas; parks; open water as "Water". Streets cost more, so walkers keep to the sidewalks.</summary>
    public static NavMeshData BuildNavMesh(CityPlan plan)
    {
        var builder = new NavMeshBuilder();
        builder.DefineArea(CityNavAreas.Sidewalk);
        builder.DefineArea(CityNavAreas.Crossing);
        builder.DefineArea(CityNavAreas.Street, StreetCost);
        builder.DefineArea(CityNavAreas.Park, ParkCost);
        foreach (var p in plan.NavPolygons) builder.AddPolygon(p.Vertices, p.Area);
        return builder.Build();
    }

    static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name, active: false);
        go.Transform.SetParent(parent.Transform, false);
        go.SetActive(true);
        return go;
    }

    static void LayGround(CityPlan plan, GameObject parent, CityMaterials m)
    {
        // The plaza slab under everything, with the channel cut out of it; streets and sidewalks sit on top. Its top
        // is drawn only where nothing covers it: a centimetre under the streets it would show through them from
        // afar, where the depth buffer cannot tell the two apart.
        var covers = new List<RectXZ>();
        foreach (var a in plan.RoadAreas) covers.Add(a.Rect);
        foreach (var p in plan.Parks) covers.Add(p.Rect);
        foreach (var piece in Cut([plan.Bounds], plan.Water.Select(w => w.Rect)))
        {
            var ground = Slab(parent, "Ground", piece, SlabBottom, CityPlan.GroundHeight - 0.01f, m.Paving, Layers.Terrain);
            ground.GetComponent<MeshFilter>()!.SharedMesh = GroundMesh(piece, Cut([piece], covers));
        }

        foreach (var a in plan.RoadAreas)
        {
            switch (a.Kind)
            {
                case GroundKind.Street:
                    // Stretches of road get a centre line; the squares where roads meet stay plain.
                    bool stretch = MathF.Max(a.Rect.Width, a.Rect.Depth) > 1.5f * MathF.Min(a.Rect.Width, a.Rect.Depth);
                    Slab(parent, "Street", a.Rect, CityPlan.GroundHeight - 0.3f, CityPlan.GroundHeight, stretch ? m.StreetLine : m.Asphalt, Layers.Terrain, longAxisAlongX: true);
                    break;
                case GroundKind.Crossing:
                    Slab(parent, "Crossing", a.Rect, CityPlan.GroundHeight - 0.3f, CityPlan.GroundHeight, m.Crossing, Layers.Terrain, longAxisAlongX: true);
                    break;
                default: Slab(parent, "Sidewalk", a.Rect, CityPlan.GroundHeight - 0.3f, CityPlan.SidewalkHeight, m.Sidewalk, Layers.Terrain); break;
            }
        }
        foreach (var p in plan.Parks) Slab(parent, "Park " + p.Name, p.Rect, CityPlan.GroundHeight - 0.3f, CityPlan.SidewalkHeight, m.Grass, Layers.Terrain);
    }

    /// <summary>What is left of <paramref name="pieces"/> outside every cut.</summary>
    static List<RectXZ> Cut(List<RectXZ> pieces, IEnumerable<RectXZ> cuts)
    {
        var next = new List<RectXZ>();
        foreach (var cut in cuts)
        {
            next.Clear();
            foreach (var piece in pieces) piece.Subtract(cut, next);
            (pieces, next) = (next, pieces);
        }
        return pieces;
    }

    /// <summary>
    /// A ground slab's drawing in the unit box its object scales: the four sides (the channel's walls, the city's edge)
    /// and the top only over <paramref name="open"/>, the parts of <paramref name="piece"/> nothing else covers.
    /// </summary>
    static Mesh GroundMesh(RectXZ piece, List<RectXZ> open)
    {
        var cube = Cube;
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var triangles = new List<int>();
        for (int t = 0; t < cube.Triangles.Length; t += 3)
        {
            if (cube.Normals[cube.Triangles[t]].Y != 0f) continue;
            for (int k = 0; k < 3; k++)
            {
                int i = cube.Triangles[t + k];
                triangles.Add(vertices.Count);
                vertices.Add(cube.Vertices[i]);
                normals.Add(cube.Normals[i]);
            }
        }
        foreach (var r in open)
        {
            float x0 = (r.MinX - piece.MinX) / piece.Width - 0.5f, x1 = (r.MaxX - piece.MinX) / piece.Width - 0.5f;
            float z0 = (r.MinZ - piece.MinZ) / piece.Depth - 0.5f, z1 = (r.MaxZ - piece.MinZ) / piece.Depth - 0.5f;
            int v = vertices.Count;
            // Clockwise seen from above, as the cube's own top.
            vertices.Add(new Vector3(x0, 0.5f, z0));
            vertices.Add(new Vector3(x0, 0.5f, z1));
            vertices.Add(new Vector3(x1, 0.5f, z1));
            vertices.Add(new Vector3(x1, 0.5f, z0));
            for (int k = 0; k < 4; k++) normals.Add(Vectors.Up);
            triangles.AddRange([v, v + 1, v + 2, v, v + 2, v + 3]);
        }
        var mesh = new Mesh("Ground")
        {
            Vertices = vertices.ToArray(),
            Normals = normals.ToArray(),
            UV = new Vector2[vertices.Count],
            Triangles = triangles.ToArray(),
        };
        mesh.RecalculateBounds();
        return mesh;
    }

    static void LayWater(CityPlan plan, GameObject parent, CityMaterials m)
    {
        foreach (var w in plan.Water)
        {
            float bed = w.SurfaceHeight - w.Depth;
            Slab(parent, "ChannelBed", w.Rect, bed - 0.5f, bed, m.ChannelBed, Layers.Terrain);
            // The volume is a trigger: swimmers and sinking cars find it by overlap.
            var water = Slab(parent, "Water", w.Rect, bed, w.SurfaceHeight, m.Water, Layers.Water);
            water.GetComponent<BoxCollider>()!.IsTrigger = true;
        }
    }

    static void RaiseBuilding(GameObject parent, Building b, CityMaterials m)
    {
        float bottom = CityPlan.GroundHeight - 0.3f, top = CityPlan.GroundHeight + b.Height;
        var r = b.Footprint;
        var size = new Vector3(r.Width, top - bottom, r.Depth);
        var go = new GameObject("Building " + b.Kind, active: false) { Layer = Layers.SimpleStaticObject };
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.Position = new Vector3(r.Center.X, (bottom + top) / 2f, r.Center.Y);
        go.AddComponent<MeshFilter>().SharedMesh = Walls(size);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = m.FacadeOf(b.Facade);
        renderer.LightmapIndex = CityLightmap;
        go.AddComponent<BoxCollider>().Size = size;
        go.SetActive(true);

        var roof = Visual(go, "Roof", m.Roof, Cube);
        roof.Transform.LocalPosition = new Vector3(0f, size.Y / 2f + 0.1f, 0f);
        roof.Transform.LocalScale = new Vector3(size.X + 0.3f, 0.4f, size.Z + 0.3f);
    }

    /// <summary>Four walls, their window grid tiled by metres so storeys keep their height on every building.</summary>
    static Mesh Walls(Vector3 size)
    {
        var h = size / 2f;
        var mesh = new Mesh("Walls")
        {
            Vertices = new Vector3[16],
            Normals = new Vector3[16],
            UV = new Vector2[16],
            Triangles = new int[24],
        };
        float uPerMetre = 1f / (CityMaterials.WindowCellWidth * 4f), vPerMetre = 1f / (CityMaterials.StoreyHeight * 4f);
        ReadOnlySpan<(Vector3 n, Vector3 r, float width)> faces =
        [
            (Vectors.Forward, Vectors.Left, size.X), (Vectors.Back, Vectors.Right, size.X),
            (Vectors.Right, Vectors.Forward, size.Z), (Vectors.Left, Vectors.Back, size.Z),
        ];
        for (int f = 0; f < 4; f++)
        {
            var (n, right, width) = faces[f];
            var c = n * (MathF.Abs(n.X) > 0f ? h.X : h.Z);
            var rr = right * (width / 2f);
            var up = Vectors.Up * h.Y;
            int v = f * 4;
            float u1 = width * uPerMetre, v1 = size.Y * vPerMetre;
            mesh.Vertices[v] = c - rr - up; mesh.UV[v] = new Vector2(0f, v1);
            mesh.Vertices[v + 1] = c - rr + up; mesh.UV[v + 1] = new Vector2(0f, 0f);
            mesh.Vertices[v + 2] = c + rr + up; mesh.UV[v + 2] = new Vector2(u1, 0f);
            mesh.Vertices[v + 3] = c + rr - up; mesh.UV[v + 3] = new Vector2(u1, v1);
            for (int k = 0; k < 4; k++) mesh.Normals[v + k] = n;
            int t = f * 6;
            mesh.Triangles[t] = v; mesh.Triangles[t + 1] = v + 1; mesh.Triangles[t + 2] = v + 2;
            mesh.Triangles[t + 3] = v; mesh.Triangles[t + 4] = v + 2; mesh.Triangles[t + 5] = v + 3;
        }
        mesh.RecalculateBounds();
        return mesh;
    }

    static void LayRamp(GameObject parent, Ramp ramp, CityMaterials m)
    {
        const float thickness = 0.4f;
        var along = ramp.End - ramp.Start;
        float length = along.Length();
        var rotation = Quaternions.LookRotation(along / length, Vectors.Up);
        var go = new GameObject("Ramp " + ramp.Name, active: false) { Layer = Layers.ComplexStaticObject };
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.Rotation = rotation;
        var down = rotation.Rotate(Vectors.Up) * (thickness / 2f);
        go.Transform.Position = (ramp.Start + ramp.End) / 2f - down;
        go.Transform.LocalScale = new Vector3(ramp.Width, thickness, length);
        AddDrawing(go, Cube, m.Ramp);
        go.AddComponent<BoxCollider>();
        go.SetActive(true);
        // A block under the high end, so the jump reads as a springboard and not a floating plank.
        float rise = MathF.Max(ramp.Start.Y, ramp.End.Y) - CityPlan.GroundHeight;
        if (rise > 0.5f)
        {
            var high = ramp.End.Y >= ramp.Start.Y ? ramp.End : ramp.Start;
            float half = ramp.Width / 2f - 0.2f;
            var support = RectXZ.Around(high.X, high.Z, half, half);
            // The square reaches back under the slope, where the board is lower: its top stays under the board there.
            var flat = Vector2.Normalize(new Vector2(along.X, along.Z));
            float back = half * (MathF.Abs(flat.X) + MathF.Abs(flat.Y));
            float slope = MathF.Abs(along.Y) / new Vector2(along.X, along.Z).Length();
            Slab(parent, "RampSupport", support, CityPlan.GroundHeight, high.Y - thickness - slope * back, m.Concrete, Layers.ComplexStaticObject);
        }
    }

    static void PlantTrees(CityPlan plan, GameObject parent, GroundArea park, CityMaterials m, Random rng)
    {
        const float spacing = 14f, inset = 5f;
        var r = park.Rect;
        for (float x = r.MinX + inset; x <= r.MaxX - inset; x += spacing)
            for (float z = r.MinZ + inset; z <= r.MaxZ - inset; z += spacing)
            {
                if (rng.NextDouble() < 0.35) continue;
                float px = x + (float)(rng.NextDouble() - 0.5) * 4f, pz = z + (float)(rng.NextDouble() - 0.5) * 4f;
                float height = 5f + (float)rng.NextDouble() * 3f;
                float yaw = (float)rng.NextDouble() * 90f;
                // Drawn before the test, so the trees elsewhere stay where they grow.
                if (!plan.TreeMayStandAt(px, pz)) continue;
                var trunk = Slab(parent, "Tree", RectXZ.Around(px, pz, 0.2f, 0.2f), CityPlan.SidewalkHeight, CityPlan.SidewalkHeight + height * 0.5f, m.Trunk, Layers.SimpleStaticObject);
                // From afar the crown hides the trunk, and the crown alone reads as the tree.
                Detail(trunk);
                var crown = new GameObject("Crown", active: false);
                crown.Transform.SetParent(trunk.Transform.Parent!, false);
                crown.Transform.Position = new Vector3(px, CityPlan.SidewalkHeight + height * 0.7f, pz);
                crown.Transform.LocalScale = new Vector3(height * 0.6f, height * 0.5f, height * 0.6f);
                AddDrawing(crown, Cube, m.Tree);
                crown.Transform.Rotation = Quaternions.Euler(0f, yaw, 0f);
                crown.SetActive(true);
            }
    }

    static void TrafficLightPole(GameObject parent, PropPlacement p, CityMaterials m)
    {
        var pole = Slab(parent, "TrafficLight", RectXZ.Around(p.Position.X, p.Position.Z, 0.1f, 0.1f), p.Position.Y, p.Position.Y + 4.5f, m.Metal, Layers.SimpleStaticObject);
        var head = new GameObject("Lights", active: false);
        head.Transform.SetParent(pole.Transform.Parent!, false);
        head.Transform.Position = p.Position + new Vector3(0f, 4f, 0f);
        head.Transform.Rotation = Quaternions.Euler(0f, p.Yaw, 0f);
        head.Transform.LocalScale = new Vector3(0.4f, 1.1f, 0.35f);
        AddDrawing(head, Cube, m.Metal);
        head.SetActive(true);
        Detail(pole);
        Detail(head);
    }

    static void Detail(GameObject go) => go.GetComponent<MeshRenderer>()!.DrawDistance = DetailDrawDistance;

    /// <summary>A prop: one box collider on the root (static until knocked), its drawing in children.</summary>
    static void StreetProp(GameObject parent, PropPlacement p, CityMaterials m)
    {
        var go = new GameObject(p.Kind.ToString(), active: false) { Layer = Layers.SmallDynamic };
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.Position = p.Position;
        go.Transform.Rotation = Quaternions.Euler(0f, p.Yaw, 0f);
        var collider = go.AddComponent<BoxCollider>();
        var pdo = go.AddComponent<PseudoDynamicObject>();
        switch (p.Kind)
        {
            case PropKind.LampPost:
                collider.Size = new Vector3(0.3f, 6f, 0.3f);
                collider.Center = new Vector3(0f, 3f, 0f);
                Part(go, CylinderMesh, m.Metal, new Vector3(0f, 3f, 0f), new Vector3(0.18f, 3f, 0.18f));
                Part(go, Cube, m.Metal, new Vector3(0f, 5.9f, 0.7f), new Vector3(0.12f, 0.12f, 1.4f));
                Part(go, Cube, m.LampHead, new Vector3(0f, 5.75f, 1.35f), new Vector3(0.45f, 0.2f, 0.6f));
                pdo.BodyMass = 150;
                break;
            case PropKind.Bench:
                collider.Size = new Vector3(1.8f, 0.9f, 0.6f);
                collider.Center = new Vector3(0f, 0.45f, 0f);
                Part(go, Cube, m.Bench, new Vector3(0f, 0.45f, 0f), new Vector3(1.8f, 0.1f, 0.55f));
                Part(go, Cube, m.Bench, new Vector3(0f, 0.8f, -0.25f), new Vector3(1.8f, 0.45f, 0.08f));
                Part(go, Cube, m.Metal, new Vector3(-0.75f, 0.2f, 0f), new Vector3(0.08f, 0.4f, 0.5f));
                Part(go, Cube, m.Metal, new Vector3(0.75f, 0.2f, 0f), new Vector3(0.08f, 0.4f, 0.5f));
                pdo.BodyMass = 60;
                break;
            case PropKind.Hydrant:
                collider.Size = new Vector3(0.4f, 0.8f, 0.4f);
                collider.Center = new Vector3(0f, 0.4f, 0f);
                Part(go, CylinderMesh, m.Hydrant, new Vector3(0f, 0.35f, 0f), new Vector3(0.32f, 0.35f, 0.32f));
                Part(go, Cube, m.Hydrant, new Vector3(0f, 0.5f, 0f), new Vector3(0.5f, 0.12f, 0.12f));
                pdo.BodyMass = 80;
                break;
            case PropKind.Bin:
                collider.Size = new Vector3(0.6f, 1f, 0.6f);
                collider.Center = new Vector3(0f, 0.5f, 0f);
                Part(go, Cube, m.Bin, new Vector3(0f, 0.5f, 0f), new Vector3(0.6f, 1f, 0.6f));
                pdo.BodyMass = 30;
                break;
            default:
                collider.Size = new Vector3(0.8f, 2.8f, 0.2f);
                collider.Center = new Vector3(0f, 1.4f, 0f);
                Part(go, Cube, m.Metal, new Vector3(0f, 1.2f, 0f), new Vector3(0.08f, 2.4f, 0.08f));
                Part(go, Cube, m.Sign, new Vector3(0f, 2.4f, 0.05f), new Vector3(0.75f, 0.75f, 0.05f));
                pdo.BodyMass = 40;
                break;
        }
        go.SetActive(true);
    }

    static void Part(GameObject parent, Mesh mesh, Material material, Vector3 local, Vector3 scale)
    {
        var go = Visual(parent, "Part", material, mesh);
        go.Transform.LocalPosition = local;
        go.Transform.LocalScale = scale;
    }

    static GameObject Visual(GameObject parent, string name, Material material, Mesh mesh)
    {
        var go = new GameObject(name, active: false) { Layer = parent.Layer };
        go.Transform.SetParent(parent.Transform, false);
        AddDrawing(go, mesh, material);
        go.SetActive(true);
        return go;
    }

    static void AddDrawing(GameObject go, Mesh mesh, Material material)
    {
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        r.LightmapIndex = CityLightmap;
    }

    /// <summary>A box from <paramref name="bottom"/> to <paramref name="top"/> over a ground rectangle, drawn and colliding.</summary>
    /// <remarks>With <paramref name="longAxisAlongX"/> the slab turns so its local x runs along the rectangle's long side, which is where striped textures expect it.</remarks>
    static GameObject Slab(GameObject parent, string name, RectXZ rect, float bottom, float top, Material material, int layer, bool longAxisAlongX = false)
    {
        var go = new GameObject(name, active: false) { Layer = layer };
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.Position = new Vector3(rect.Center.X, (bottom + top) / 2f, rect.Center.Y);
        if (longAxisAlongX && rect.Depth > rect.Width)
        {
            go.Transform.Rotation = Quaternions.Euler(0f, 90f, 0f);
            go.Transform.LocalScale = new Vector3(rect.Depth, top - bottom, rect.Width);
        }
        else go.Transform.LocalScale = new Vector3(rect.Width, top - bottom, rect.Depth);
        AddDrawing(go, Cube, material);
        go.AddComponent<BoxCollider>();
        go.SetActive(true);
        return go;
    }
}

/// <summary>The lane graphs handed to the traffic as JSON text assets, written on first load.</summary>
public static class CityAssets
{
    public const string VehicleMapPath = "Traffic/SerializedMapForVehicle";
    public const string PedestrianMapPath = "Traffic/SerializedMapForPedestrian";

    public static void Register(CityPlan plan)
    {
        var roads = plan.RoadGraph;
        var sidewalks = plan.SidewalkGraph;
        Resources.Register(VehicleMapPath, () => new TextAsset("SerializedMapForVehicle", ZeltoSerializier.JSONSerialize(roads)));
        Resources.Register(PedestrianMapPath, () => new TextAsset("SerializedMapForPedestrian", ZeltoSerializier.JSONSerialize(sidewalks)));
    }
}
