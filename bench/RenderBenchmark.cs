/*
 * Opens one window and loads a scene for each case in turn, stepping it through warm-up frames
 * before any count begins. BuildBlock makes the three city blocks from the same random sequence,
 * so the buildings match and only the way their meshes are made and shared differs. MeasureFrames
 * times the blocks, MeasureLodSwitches counts allocation while the camera moves, and the ripple
 * case adds up the upload time that RenderStats gives after each step.
 */
using System.Diagnostics;
using Platform.Raylib.Host;
using Platform.Raylib.Rendering;
using Platform.Rendering;

namespace Bench;

/// <summary>
/// Frame time at 1280x720 of a lit, sun-shadowed city block of 2000 buildings: each its own mesh (one draw each),
/// all sharing one box mesh (drawn instanced), and merged per material; and the cost of sending a 20,000-vertex
/// mesh that changes every frame. Needs a window: run it under xvfb-run -a -s "-screen 0 1280x720x24 -noreset".
/// </summary>
public sealed class RenderBenchmark : IBenchmark
{
    const int Buildings = 2000;
    const int Columns = 50;
    const float Spacing = 7f;
    const int WarmUpFrames = 60;
    const int MeasuredFrames = 300;
    /// <summary>
    /// Odd, so that the sorted averages have a middle one, and a divisor of MeasuredFrames: 300 / 5
    /// gives 60 frames a run, while an uneven split would drop the remainder.
    /// </summary>
    const int Segments = 5;

    public string Name => "render";

    /// <summary>Ripples a grid mesh every frame, as a deforming car body would.</summary>
    sealed class Ripple : Behaviour
    {
        /// <summary>
        /// Has to be set before Start runs, which reads its vertices without a null check.
        /// </summary>
        public Mesh? Target;
        Vector3[] rest = [];
        /// <summary>
        /// Refilled each frame, so the wave needs no new array; as it is computed from rest, the
        /// heights do not build up from frame to frame.
        /// </summary>
        Vector3[] moved = [];

        protected override void Start()
        {
            rest = Target!.Vertices;
            moved = new Vector3[rest.Length];
        }

        protected override void Update()
        {
            float t = Time.FrameTime;
            for (int i = 0; i < rest.Length; i++)
            {
                var p = rest[i];
                moved[i] = new Vector3(p.X, 0.3f * MathF.Sin(p.X * 0.8f + t * 3f) * MathF.Cos(p.Z * 0.6f + t * 2f), p.Z);
            }
            Target!.SetVertices(moved);
            Target.RecalculateNormals();
        }
    }

    public void Run()
    {
        // With VSync on, a step could wait for the display, and the frame time would show the
        // refresh rate instead of the work.
        using var host = new WindowHost(new WindowOptions { Title = "Vexa render bench", VSync = false, Resizable = false });
        // Without a window no figure is reported and Run returns normally, so the other chosen
        // benchmarks still run.
        if (!host.IsOpen)
        {
            Console.Error.WriteLine("render: no window could be opened; run under xvfb-run -a -s \"-screen 0 1280x720x24 -noreset\"");
            return;
        }
        SceneManager.Register("Block", () => BuildBlock(BlockKind.Distinct));
        SceneManager.Register("Shared block", () => BuildBlock(BlockKind.Shared));
        SceneManager.Register("Merged block", () => BuildBlock(BlockKind.Merged));
        SceneManager.Register("Ripple", BuildRipple);

        SceneManager.LoadScene("Block");
        Report.Figure("render.block_2000_meshes.frame_ms", MeasureFrames(host, out int drawCalls), "ms");
        // The call above filled drawCalls from the last frame it stepped. The shadow count is read
        // straight from RenderStats, so it has to be taken before another scene is stepped.
        Report.Figure("render.block_2000_meshes.draw_calls", drawCalls, "draws");
        Report.Figure("render.block_2000_meshes.shadow_draw_calls", RenderStats.ShadowDrawCalls, "draws");
        SceneManager.LoadScene("Shared block");
        Report.Figure("render.block_2000_meshes_instanced.frame_ms", MeasureFrames(host, out drawCalls), "ms");
        Report.Figure("render.block_2000_meshes_instanced.draw_calls", drawCalls, "draws");
        SceneManager.LoadScene("Merged block");
        Report.Figure("render.block_2000_meshes_merged.frame_ms", MeasureFrames(host, out _), "ms");

        SceneManager.Register("Levels of detail", BuildLodField);
        SceneManager.LoadScene("Levels of detail");
        Report.Figure("render.lod.switches_alloc_bytes", MeasureLodSwitches(host, out int switches), "B");
        Report.Figure("render.lod.switches", switches, "switches");

        SceneManager.LoadScene("Ripple");
        for (int i = 0; i < WarmUpFrames; i++) host.Step();
        double uploadMs = 0;
        for (int i = 0; i < MeasuredFrames; i++)
        {
            host.Step();
            // Adds up the upload time step by step; a total of 60 ms over the 300 frames would be
            // reported as 200 us.
            uploadMs += RenderStats.MeshUploadMilliseconds;
        }
        Report.Figure("render.mesh_upload_20k.us", uploadMs * 1000.0 / MeasuredFrames, "us");
    }

    /// <summary>Median of the per-frame averages of a few runs of frames, so a burst of other work on the machine
    /// does not decide the figure.</summary>
    static double MeasureFrames(WindowHost host, out int drawCalls)
    {
        for (int i = 0; i < WarmUpFrames; i++) host.Step();
        var averages = new double[Segments];
        for (int s = 0; s < Segments; s++)
        {
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < MeasuredFrames / Segments; i++) host.Step();
            averages[s] = watch.Elapsed.TotalMilliseconds / (MeasuredFrames / Segments);
        }
        drawCalls = RenderStats.DrawCalls;
        Array.Sort(averages);
        return averages[Segments / 2];
    }

    const int LodObjects = 200;

    /// <summary>Bytes allocated over frames in which the camera flies back and forth over a field of objects with
    /// three levels of detail each, so they keep switching; and how many switches that made.</summary>
    static long MeasureLodSwitches(WindowHost host, out int switches)
    {
        var camera = Camera.Main!;
        // Swings z between -10 and -100 on a cosine, starting at -10. A round trip takes 2π /
        // 0.05, about 126 frames, so the 300 measured frames hold a little over two.
        void Fly(int frame) => camera.Transform.Position = new Vector3(0f, 3f, -10f - 90f * (0.5f - 0.5f * MathF.Cos(frame * 0.05f)));
        for (int i = 0; i < WarmUpFrames; i++)
        {
            Fly(i);
            host.Step();
        }
        // The lookup and the first sum come before the byte counter is read, and the last sum
        // after its second reading, so their own allocations stay out. The counter covers this
        // thread alone.
        var groups = GameObject.FindObjectsOfType<LODGroup>();
        int before = groups.Sum(g => g.Switches);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < MeasuredFrames; i++)
        {
            // Goes on from where the warm-up stopped, so the camera does not jump at the first
            // measured frame.
            Fly(WarmUpFrames + i);
            host.Step();
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        switches = groups.Sum(g => g.Switches) - before;
        return allocated;
    }

    static void BuildLodField()
    {
        AddCameraAndSun(new Vector3(0f, 3f, -10f), new Vector3(0f, 0f, 40f));
        var sphere = MeshBuilder.Sphere(1f, 24);
        MeshSimplifier.GenerateLods(sphere, 0.4f, 0.8f);
        var material = new Material("Paint") { Color = new Color(0.8f, 0.3f, 0.2f), Smoothness = 0.6f };
        for (int i = 0; i < LodObjects; i++)
        {
            var renderer = Solid("Ball", sphere, material, new Vector3((i % 20 - 10) * 4f, 1f, i / 20 * 8f));
            var group = renderer.GameObject.AddComponent<LODGroup>();
            // The three levels name the same renderer, with thresholds in falling order; the
            // sphere that the balls share had its simpler versions generated before the loop.
            group.SetLODs([new LOD(0.3f, [renderer]), new LOD(0.1f, [renderer]), new LOD(0.03f, [renderer])]);
        }
        Camera.Main!.FieldOfView = 60f;
    }

    static void AddCameraAndSun(Vector3 eye, Vector3 target)
    {
        // BuildLodField and MeasureLodSwitches reach this camera through Camera.Main, so the tag
        // has to stay.
        var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = eye;
        camera.Transform.LookAt(target);
        camera.AddComponent<Camera>().FarClipPlane = 800f;
        Light.CreateSun(new Vector3(-0.4f, -1f, 0.5f), Color.White, 1f);
    }

    enum BlockKind { Distinct, Shared, Merged }

    /// <summary>
    /// Rows of buildings of varied height along a grid of streets, seen across the block from a roof at one corner:
    /// low enough that the nearest streets lie within the shadow distance, so their buildings cast shadows.
    /// </summary>
    static void BuildBlock(BlockKind kind)
    {
        int rows = Buildings / Columns;
        var center = new Vector3(Columns * Spacing / 2f, 0f, rows * Spacing / 2f);
        AddCameraAndSun(new Vector3(-12f, 24f, -12f), center);
        Solid("Ground", MeshBuilder.PlaneGrid(Columns * Spacing + 40f, rows * Spacing + 40f, 8, 8),
            new Material("Asphalt") { MainTexture = TextureFactory.Asphalt(), MainTextureScale = new Vector2(40f, 40f) }, center);

        var box = MeshBuilder.Box(Vector3.One);
        var facade = TextureFactory.WindowGrid();
        Material[] materials =
        [
            new("Stone") { MainTexture = facade, MainTextureScale = new Vector2(2f, 4f) },
            new("Brick") { Color = new Color(0.75f, 0.45f, 0.35f), MainTexture = facade, MainTextureScale = new Vector2(2f, 3f) },
            new("Glass") { Color = new Color(0.55f, 0.65f, 0.8f), Smoothness = 0.8f },
            new("Concrete") { Color = new Color(0.7f, 0.7f, 0.68f) },
        ];
        var pieces = new List<CombineInstance>[materials.Length];
        for (int m = 0; m < pieces.Length; m++) pieces[m] = new();
        // The fixed seed gives all three kinds the same buildings. That holds only while each kind
        // draws the same numbers in the same order, so the draws stay ahead of the switch.
        var random = new Random(7);
        for (int i = 0; i < Buildings; i++)
        {
            float height = 4f + (float)random.NextDouble() * 26f;
            // Between 4 and 5.5 wide on a spacing of 7, so at least 1.5 stays free between
            // neighbours.
            var size = new Vector3(4f + (float)random.NextDouble() * 1.5f, height, 4f + (float)random.NextDouble() * 1.5f);
            // Raised by half its height to stand on the ground: i = 123 is column 23 of row 2, at
            // x = 161 and z = 14.
            var position = new Vector3(i % Columns * Spacing, height / 2f, i / Columns * Spacing);
            int m = random.Next(materials.Length);
            switch (kind)
            {
                case BlockKind.Distinct:
                    Solid("Building", MeshBuilder.Box(size), materials[m], position);
                    break;
                case BlockKind.Shared:
                    Solid("Building", box, materials[m], position).Transform.LocalScale = size;
                    break;
                default:
                    // The left matrix applies first, so the box is scaled and then moved; the
                    // other way round, its position would be scaled too.
                    pieces[m].Add(new CombineInstance(box, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(position)));
                    break;
            }
        }
        // The pieces already carry their positions in the block, so each merged object sits at the
        // origin.
        if (kind == BlockKind.Merged)
            for (int m = 0; m < materials.Length; m++) Solid(materials[m].Name, MeshBuilder.Combine(pieces[m]), materials[m], Vector3.Zero);
    }

    static void BuildRipple()
    {
        AddCameraAndSun(new Vector3(0f, 12f, -16f), Vector3.Zero);
        var grid = MeshBuilder.PlaneGrid(20f, 20f, 141, 141);   // 142 x 142 = 20,164 vertices
        var sheet = Solid("Sheet", grid, new Material("Sheet") { Color = new Color(0.3f, 0.6f, 0.9f), Smoothness = 0.6f }, Vector3.Zero);
        sheet.GameObject.AddComponent<Ripple>().Target = grid;
    }

    static MeshRenderer Solid(string name, Mesh mesh, Material material, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        return renderer;
    }
}
