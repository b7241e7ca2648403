using System.Numerics;
using System.Runtime.InteropServices;
using Pelora.Host;
using Pelora.Host.Graphics;
using Silk.NET.OpenGL;

namespace Pelora.Desktop.Rendering;

/// <summary>
/// Draws the city: every enabled camera in depth order, one instanced call per mesh, static scenery merged
/// per shading, and a sun shadow whose static part is redrawn only when the scenery changes.
/// </summary>
internal sealed unsafe class CityRenderer : IDisposable
{
    private const int ShadowSize = 2048;

    private readonly GL _gl;
    private readonly Engine _engine;
    private readonly SceneProgram _lit, _water;
    private readonly uint _shadow;
    private readonly int _shadowLightVp;
    private readonly Dictionary<int, GlMesh> _meshes = [];
    private readonly List<StaticBatch> _static = [];
    private const float CellSize = 64;

    // Static scenery of one shading in one square of the map, culled as a whole. For a view along one direction,
    // as the city's camera has, its triangles facing that way are put first and only they are drawn.
    private sealed class StaticBatch(GlMesh mesh, Shading shading, bool casts, Vector3 min, Vector3 max)
    {
        public GlMesh Mesh { get; } = mesh;
        public Shading Shading { get; } = shading;
        public bool Casts { get; } = casts;
        public Vector3 Min { get; } = min;
        public Vector3 Max { get; } = max;
        private Vector3 _facing;
        private uint _facingCount;

        public void Draw(Vector3 towardsEye)
        {
            if (towardsEye == Vector3.Zero)
            {
                Mesh.Draw(1);
                return;
            }
            if (towardsEye != _facing)
            {
                _facing = towardsEye;
                _facingCount = Mesh.FacingFirst(towardsEye);
            }
            Mesh.Draw(1, _facingCount);
        }
    }
    private readonly Instance[] _one = new Instance[1];
    private readonly GlMesh _cube;
    private readonly WorldTextRenderer _texts;
    private Instance[] _scratch = new Instance[256];
    private readonly MovingBatch _litBatch, _unlitBatch, _casterBatch;

    private uint _staticShadowFbo, _staticShadowTex, _shadowFbo, _shadowTex;
    private int _builtStaticVersion = -1;
    private bool _hasStaticBounds;
    private Vector3 _staticMin, _staticMax;
    private Matrix4x4 _lightViewProj = Matrix4x4.Identity;
    private Vector3 _lightDirUsed;
    private bool _staticShadowDirty = true;

    private uint _targetFbo, _targetColor, _targetDepth;
    private int _targetW, _targetH;

    public CityRenderer(GL gl, Engine engine, Interface.Fonts fonts)
    {
        _gl = gl;
        _engine = engine;
        _lit = new SceneProgram(gl, Shaders.LitVertex, Shaders.LitFragment);
        _water = new SceneProgram(gl, Shaders.WaterVertex, Shaders.WaterFragment);
        _shadow = GlProgram.Build(gl, Shaders.ShadowVertex, Shaders.ShadowFragment);
        _shadowLightVp = gl.GetUniformLocation(_shadow, "uLightViewProj");
        _cube = Upload(UnitCube());
        _litBatch = new MovingBatch(gl, Shading.Lit);
        _unlitBatch = new MovingBatch(gl, Shading.Unlit);
        _casterBatch = new MovingBatch(gl, Shading.Lit, positionsOnly: true);
        _texts = new WorldTextRenderer(gl, fonts);
        _gather = new FrameWorker("city gather", 2, Gather);
        (_staticShadowFbo, _staticShadowTex) = ShadowTarget();
        (_shadowFbo, _shadowTex) = ShadowTarget();
    }

    /// <summary>Draw calls of the last frame, for the benchmark.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Times the static shadow was redrawn, for tests.</summary>
    public int StaticShadowRedraws { get; private set; }

    // A view of the city: its camera's matrix, its height in pixels, and, for an orthographic camera, the way
    // to the eye along which faces are judged; zero for a perspective one.
    private readonly record struct View(Matrix4x4 ViewProj, int PixelsHigh, Vector3 TowardsEye);

    // The worker gathers what moves, without a call to the GL, while this thread hands the GL the sun's map
    // and the scenery: the moving casters first, then what the first camera sees of the moving scene.
    private readonly FrameWorker _gather;
    private const int CastersGathered = 0, MovingGathered = 1;
    private bool _gatherCasters;
    private View? _firstView;

    private void Gather(FrameWorker worker)
    {
        if (_gatherCasters) GatherCasters();
        worker.Done(CastersGathered);
        if (_firstView is { } view) GatherMoving(view);
        worker.Done(MovingGathered);
    }

    /// <summary>Draws the city into the window's framebuffer; with a render scale, through a smaller target.</summary>
    public void Draw(int width, int height)
    {
        DrawCalls = 0;
        var render = _engine.Render;
        float scale = Math.Clamp(render.RenderScale, 0.25f, 1f);
        int w = Math.Max(1, (int)MathF.Round(width * scale)), h = Math.Max(1, (int)MathF.Round(height * scale));
        bool offscreen = w != width || h != height;
        if (offscreen) EnsureTarget(w, h);

        if (render.StaticVersion != _builtStaticVersion) RebuildStatic();
        var sun = SunLight(render.Sun);
        var cameras = render.DrawingCameras();
        _gatherCasters = render.Shadows;
        if (_gatherCasters) AimSun(sun.ToSun);
        _firstView = cameras.Count > 0 ? ViewOf(cameras[0], w, h).View : null;
        _gather.Start();
        try
        {
            DrawGathered(cameras, offscreen ? _targetFbo : 0, w, h, sun);
        }
        finally
        {
            _gather.Finish();
        }

        _gl.BindVertexArray(0);
        if (offscreen)
        {
            _gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, _targetFbo);
            _gl.BindFramebuffer(FramebufferTarget.DrawFramebuffer, 0);
            _gl.BlitFramebuffer(0, 0, w, h, 0, 0, width, height, ClearBufferMask.ColorBufferBit, BlitFramebufferFilter.Linear);
            _gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        }
        _gl.Viewport(0, 0, (uint)width, (uint)height);
        EvictIdle();
    }

    private void DrawGathered(List<Camera> cameras, uint target, int w, int h, (Vector3 ToSun, Vector3 Color, Vector3 Sky, Vector3 Ground, float Strength) sun)
    {
        _gl.Disable(EnableCap.ScissorTest);
        _gl.Disable(EnableCap.Blend);
        _gl.Disable(EnableCap.StencilTest);
        _gl.Disable(EnableCap.CullFace);
        _gl.ColorMask(true, true, true, true);
        _gl.DepthMask(true);
        _gl.Enable(EnableCap.DepthTest);
        _gl.DepthFunc(DepthFunction.Lequal);

        uint shadowMap = _gatherCasters ? DrawShadows() : 0;
        bool shadows = shadowMap != 0;

        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, target);
        _gl.Viewport(0, 0, (uint)w, (uint)h);
        if (cameras.Count == 0)
        {
            _gl.ClearColor(0.45f, 0.75f, 0.95f, 1);
            _gl.Clear(ClearBufferMask.ColorBufferBit | ClearBufferMask.DepthBufferBit);
        }

        foreach (var program in (ReadOnlySpan<SceneProgram>)[_lit, _water])
        {
            _gl.UseProgram(program.Id);
            program.Set("uTime", (float)_engine.Time.RealtimeSinceStartup);
            program.Set("uToSun", sun.ToSun);
            program.Set("uSunColor", sun.Color);
            program.Set("uSky", sun.Sky);
            program.Set("uGround", sun.Ground);
            program.Set("uShadowStrength", sun.Strength);
            program.Set("uShadows", shadows ? 1 : 0);
            program.Set("uShadowMap", 0);
            program.Set("uShadowTexel", new Vector2(1f / ShadowSize));
            program.Set("uLightViewProj", _lightViewProj);
        }
        _gl.ActiveTexture(TextureUnit.Texture0);
        _gl.BindTexture(TextureTarget.Texture2D, shadowMap);
        _gl.BindSampler(0, 0);

        for (int i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            var (view, vx, vy, vw, vh) = ViewOf(cam, w, h);
            _gl.Viewport(vx, vy, (uint)vw, (uint)vh);
            _gl.Enable(EnableCap.ScissorTest);
            _gl.Scissor(vx, vy, (uint)vw, (uint)vh);
            var vp = cam.Viewport;
            bool full = vp.X <= 0 && vp.Y <= 0 && vp.Z >= 1 && vp.W >= 1;
            // The first camera paints the sky; a later full-screen camera draws over it, a later inset one clears its corner.
            if (i == 0 || !full)
            {
                var bg = cam.Background;
                _gl.ClearColor(bg.R, bg.G, bg.B, 1);
                _gl.Clear(ClearBufferMask.ColorBufferBit | ClearBufferMask.DepthBufferBit);
            }
            else _gl.Clear(ClearBufferMask.DepthBufferBit);
            _gl.Disable(EnableCap.ScissorTest);

            _gl.UseProgram(_water.Id);
            _water.Set("uViewProj", view.ViewProj);
            _water.Set("uToEye", -cam.Transform.Forward);
            _gl.UseProgram(_lit.Id);
            _lit.Set("uViewProj", view.ViewProj);
            // Every mesh is closed or seen from its front only, so the backs need not be drawn.
            _gl.Enable(EnableCap.CullFace);
            DrawScene(view, gathered: i == 0);
            _gl.Disable(EnableCap.CullFace);
            _texts.Draw(_engine.Render.Texts, view.ViewProj);
            DrawCalls += _texts.LastDrawCalls;
        }
    }

    private static (View View, int X, int Y, int W, int H) ViewOf(Camera cam, int w, int h)
    {
        var vp = cam.Viewport;
        int vx = (int)(vp.X * w), vy = (int)(vp.Y * h), vw = Math.Max(1, (int)(vp.Z * w)), vh = Math.Max(1, (int)(vp.W * h));
        var viewProj = cam.View * cam.Projection(vw / (float)vh);
        return (new View(viewProj, vh, cam.Orthographic ? -cam.Transform.Forward : Vector3.Zero), vx, vy, vw, vh);
    }

    // What a view draws of the moving scene: instances of each mesh in a row, the smallest meshes put into
    // the batches, and pieces of sea.
    private readonly List<(Mesh Mesh, int Start, int Count)> _movingDraws = [];
    private readonly List<Mesh> _movingSeen = [];
    private readonly List<(Mesh Mesh, Instance Instance)> _waterDraws = [];
    private Instance[] _moving = new Instance[256], _distant = new Instance[256];

    private void GatherMoving(in View view)
    {
        var viewProj = view.ViewProj;
        var frustum = Frustum.From(viewProj);
        // Pixels per world unit at a point: how fast clip y changes, over the point's w, times half the viewport.
        float pixelsPerUnit = new Vector3(viewProj.M12, viewProj.M22, viewProj.M32).Length() * view.PixelsHigh / 2;
        _litBatch.Clear(view.TowardsEye);
        _unlitBatch.Clear(view.TowardsEye);
        _waterDraws.Clear();
        _movingDraws.Clear();
        _movingSeen.Clear();
        int total = 0;
        foreach (var list in _engine.Render.ByMesh.Values)
        {
            if (list.Count == 0) continue;
            int start = total, far = 0;
            Mesh? source = null;
            foreach (var r in list)
            {
                if (r.IsStatic || !r.Visible) continue;
                source ??= r.Mesh;
                var m = r.WorldMatrix;
                if (!frustum.Intersects(r.Mesh!.BoundsMin, r.Mesh.BoundsMax, m)) continue;
                var instance = new Instance { Model = m, Tint = r.Tint.ToVector4(), Extra = new Vector4(r.Grayscale, (float)r.Shading, 0, 0) };
                if (r.Shading == Shading.Water)
                {
                    _waterDraws.Add((r.Mesh, instance));
                    continue;
                }
                bool plain = r.Mesh.Distant is not null && pixelsPerUnit < r.Mesh.DistantBelow * ClipW(viewProj, m.Translation);
                var drawn = plain ? r.Mesh.Distant! : r.Mesh;
                if (MovingBatch.Takes(drawn, r.Shading))
                {
                    (r.Shading == Shading.Unlit ? _unlitBatch : _litBatch).Add(drawn, m, r.Tint, r.Grayscale);
                    continue;
                }
                if (plain)
                {
                    if (far == _distant.Length) Array.Resize(ref _distant, far * 2);
                    _distant[far++] = instance;
                    continue;
                }
                if (total == _moving.Length) Array.Resize(ref _moving, total * 2);
                _moving[total++] = instance;
            }
            if (source is null) continue;
            _movingSeen.Add(source);
            if (total > start) _movingDraws.Add((source, start, total - start));
            if (far == 0) continue;
            if (total + far > _moving.Length) Array.Resize(ref _moving, Math.Max(total + far, _moving.Length * 2));
            _distant.AsSpan(0, far).CopyTo(_moving.AsSpan(total));
            _movingDraws.Add((source.Distant!, total, far));
            total += far;
        }
    }

    private void DrawScene(in View view, bool gathered)
    {
        var frustum = Frustum.From(view.ViewProj);
        // A software renderer rasterises only what it is handed at a flush, and meanwhile its threads stand idle:
        // the scene goes in parts, each rasterised while the main thread prepares the next. Each part in flight
        // holds its own bins, so there are only as many as gain time.
        DrawScenery(view.ViewProj, frustum, view.TowardsEye);
        _gl.Flush();

        if (gathered) _gather.WaitFor(MovingGathered);
        else GatherMoving(view);
        // Out of sight is not gone: keep the buffers of meshes that are still in the city.
        foreach (var mesh in _movingSeen)
        {
            if (_meshes.TryGetValue(mesh.Id, out var kept)) kept.Idle = 0;
            if (mesh.Distant is { } distant && _meshes.TryGetValue(distant.Id, out var keptFar)) keptFar.Idle = 0;
        }
        foreach (var (mesh, start, count) in _movingDraws) DrawInstances(MeshFor(mesh.Id, mesh), _moving.AsSpan(start, count));
        if (_litBatch.Draw()) DrawCalls++;
        if (_unlitBatch.Draw()) DrawCalls++;
        _gl.Flush();
        DrawParticles(frustum);

        // The sea last, so that the depth test spares its shader what stands on it.
        _gl.UseProgram(_water.Id);
        DrawScenery(view.ViewProj, frustum, view.TowardsEye, water: true);
        foreach (var (mesh, instance) in _waterDraws)
        {
            _one[0] = instance;
            DrawInstances(MeshFor(mesh.Id, mesh), _one);
        }
        _gl.UseProgram(_lit.Id);
    }

    private int[] _sceneryOrder = new int[64];
    private float[] _sceneryDepth = new float[64];

    // The scenery in sight, nearest first within land and lights, or the sea's: what stands in front hides what
    // is behind before it is shaded, and the towers of a big city hide much.
    private void DrawScenery(Matrix4x4 viewProj, Frustum frustum, Vector3 towardsEye, bool water = false)
    {
        if (_sceneryOrder.Length < _static.Count)
        {
            _sceneryOrder = new int[_static.Count];
            _sceneryDepth = new float[_static.Count];
        }
        int n = 0;
        for (int i = 0; i < _static.Count; i++)
        {
            var batch = _static[i];
            if ((batch.Shading == Shading.Water) != water || !frustum.Intersects(batch.Min, batch.Max, Matrix4x4.Identity)) continue;
            var c = (batch.Min + batch.Max) / 2;
            var clip = Vector4.Transform(new Vector4(c, 1), viewProj);
            float rank = batch.Shading == Shading.Unlit ? 1 : 0;
            _sceneryOrder[n] = i;
            _sceneryDepth[n++] = rank * 4 + Math.Clamp(clip.Z / clip.W, -1, 1);
        }
        Array.Sort(_sceneryDepth, _sceneryOrder, 0, n);
        for (int i = 0; i < n; i++)
        {
            // The land is handed over in two halves: the raster threads start on the nearer while the farther is prepared.
            if (!water && i > 0 && i == n / 2) _gl.Flush();
            _static[_sceneryOrder[i]].Draw(towardsEye);
            DrawCalls++;
        }
    }

    private void DrawInstances(GlMesh mesh, ReadOnlySpan<Instance> instances)
    {
        mesh.Upload(instances);
        mesh.Draw(instances.Length);
        DrawCalls++;
    }

    private static float ClipW(Matrix4x4 viewProj, Vector3 p) => p.X * viewProj.M14 + p.Y * viewProj.M24 + p.Z * viewProj.M34 + viewProj.M44;

    private void DrawParticles(Frustum frustum)
    {
        int n = 0;
        foreach (var burst in _engine.Render.Particles)
        {
            if (!burst.IsActiveAndEnabled) continue;
            foreach (var p in burst.Live)
            {
                float life = p.Life > 0 ? Math.Clamp(1 - p.Age / p.Life, 0, 1) : 0;
                float size = p.Size * MathF.Sqrt(life);
                if (size <= 0.001f) continue;
                var m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromYawPitchRoll(p.Spin * p.Age, p.Spin * p.Age * 0.7f, 0) * Matrix4x4.CreateTranslation(p.Position);
                if (!frustum.Intersects(new Vector3(-0.5f), new Vector3(0.5f), m)) continue;
                if (n == _scratch.Length) Array.Resize(ref _scratch, n * 2);
                _scratch[n++] = new Instance { Model = m, Tint = p.Color.ToVector4(), Extra = new Vector4(0, 0, 0, 0) };
            }
        }
        if (n == 0) return;
        _cube.Upload(_scratch.AsSpan(0, n));
        _cube.Draw(n);
        DrawCalls++;
    }

    // Frames the sun's view on the scenery, again when the scenery or the sun has moved.
    private void AimSun(Vector3 toSun)
    {
        if (Vector3.DistanceSquared(toSun, _lightDirUsed) > 1e-8f) _staticShadowDirty = true;
        _lightDirUsed = toSun;
        if (_hasStaticBounds && _staticShadowDirty) _lightViewProj = LightMatrix(toSun, _staticMin, _staticMax);
    }

    private readonly List<(Mesh Mesh, int Start, int Count)> _casterDraws = [];
    private Instance[] _casters = new Instance[256];
    private Vector3 _castersMin, _castersMax;
    private bool _castersLastFrame;

    // The moving casters in the sun's view; without scenery, their bounds frame the light.
    private void GatherCasters()
    {
        var light = Frustum.From(_lightViewProj);
        // The sun's map is coarse: where its texels are fewer than a mesh's detail needs, the plainer look casts.
        float texelsPerUnit = new Vector3(_lightViewProj.M11, _lightViewProj.M21, _lightViewProj.M31).Length() * ShadowSize / 2;
        _casterDraws.Clear();
        // Only the faces towards the sun write the nearest depth of a closed shape.
        _casterBatch.Clear(_lightDirUsed);
        int total = 0;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var list in _engine.Render.ByMesh.Values)
        {
            int start = total;
            Mesh? caster = null;
            foreach (var r in list)
            {
                if (r.IsStatic || !r.CastShadows || !r.Visible || r.Shading == Shading.Water) continue;
                var mesh = r.Mesh!;
                caster ??= mesh.Distant is { } distant && texelsPerUnit < mesh.DistantBelow ? distant : mesh;
                var m = r.WorldMatrix;
                if (_hasStaticBounds && !light.Intersects(mesh.BoundsMin, mesh.BoundsMax, m)) continue;
                if (!_hasStaticBounds)
                {
                    var (c, e) = Frustum.WorldBox(mesh.BoundsMin, mesh.BoundsMax, m);
                    min = Vector3.Min(min, c - e);
                    max = Vector3.Max(max, c + e);
                }
                if (MovingBatch.Takes(caster, r.Shading))
                {
                    _casterBatch.Add(caster, m, Color.White, 0);
                    continue;
                }
                if (total == _casters.Length) Array.Resize(ref _casters, total * 2);
                _casters[total++] = new Instance { Model = m };
            }
            if (total > start) _casterDraws.Add((caster!, start, total - start));
        }
        (_castersMin, _castersMax) = (min, max);
    }

    /// <summary>Brings the sun's depth map up to date; the texture to sample, or 0 when nothing casts.</summary>
    private uint DrawShadows()
    {
        _gl.UseProgram(_shadow);
        _gl.UniformMatrix4(_shadowLightVp, 1, false, (float*)Unsafe(ref _lightViewProj));
        _gl.Viewport(0, 0, ShadowSize, ShadowSize);
        _gl.Enable(EnableCap.PolygonOffsetFill);
        _gl.PolygonOffset(2f, 4f);
        _gl.ColorMask(false, false, false, false);

        bool staticCasters = _static.Exists(s => s.Casts && s.Shading != Shading.Water);
        if (_staticShadowDirty)
        {
            _gl.BindFramebuffer(FramebufferTarget.Framebuffer, _staticShadowFbo);
            _gl.Clear(ClearBufferMask.DepthBufferBit);
            foreach (var batch in _static)
            {
                if (!batch.Casts || batch.Shading == Shading.Water) continue;
                batch.Mesh.Draw(1);
                DrawCalls++;
            }
            _staticShadowDirty = false;
            StaticShadowRedraws++;
        }
        // The frame's map is the static depth copied, with this frame's moving casters on top. The copy is made
        // while the worker gathers them, on the guess that something moves now as it did in the last frame.
        bool copied = _castersLastFrame;
        if (copied) CopyStaticShadow();

        _gather.WaitFor(CastersGathered);
        bool movingCasters = _castersLastFrame = _casterDraws.Count > 0 || !_casterBatch.IsEmpty;
        uint map = 0;
        if (movingCasters || staticCasters)
        {
            if (!_hasStaticBounds && movingCasters)
            {
                _lightViewProj = LightMatrix(_lightDirUsed, _castersMin, _castersMax);
                _gl.UniformMatrix4(_shadowLightVp, 1, false, (float*)Unsafe(ref _lightViewProj));
            }
            map = copied ? _shadowTex : _staticShadowTex;
            if (movingCasters)
            {
                if (!copied) CopyStaticShadow();
                map = _shadowTex;
                DrawCasters();
            }
        }

        _gl.Disable(EnableCap.PolygonOffsetFill);
        _gl.ColorMask(true, true, true, true);
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        return map;
    }

    private void CopyStaticShadow()
    {
        _gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, _staticShadowFbo);
        _gl.BindFramebuffer(FramebufferTarget.DrawFramebuffer, _shadowFbo);
        _gl.BlitFramebuffer(0, 0, ShadowSize, ShadowSize, 0, 0, ShadowSize, ShadowSize, ClearBufferMask.DepthBufferBit, BlitFramebufferFilter.Nearest);
    }

    private void DrawCasters()
    {
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, _shadowFbo);
        foreach (var (mesh, start, count) in _casterDraws) DrawInstances(MeshFor(mesh.Id, mesh), _casters.AsSpan(start, count));
        if (_casterBatch.Draw()) DrawCalls++;
    }
    private static Matrix4x4 LightMatrix(Vector3 toSun, Vector3 min, Vector3 max)
    {
        var center = (min + max) / 2;
        float radius = MathF.Max(1, (max - min).Length() / 2);
        var up = MathF.Abs(toSun.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var view = Matrix4x4.CreateLookAt(center + toSun * radius * 2, center, up);
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var p = Vector3.Transform(corner, view);
            lo = Vector3.Min(lo, p);
            hi = Vector3.Max(hi, p);
        }
        // Room towards the sun for moving casters above the scenery, such as a balloon.
        const float pad = 1, above = 60;
        var proj = Matrix4x4.CreateOrthographicOffCenter(lo.X - pad, hi.X + pad, lo.Y - pad, hi.Y + pad, -hi.Z - above, -lo.Z + pad);
        return view * proj;
    }

    private void RebuildStatic()
    {
        _builtStaticVersion = _engine.Render.StaticVersion;
        foreach (var batch in _static) batch.Mesh.Dispose();
        _static.Clear();
        _staticShadowDirty = true;
        var piles = new Dictionary<(Shading Shading, bool Casts, int X, int Z), Pile>();
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var world = new List<Vertex>();
        int serial = 0;
        foreach (var list in _engine.Render.ByMesh.Values)
        {
            foreach (var r in list)
            {
                if (!r.IsStatic || !r.Visible) continue;
                var mesh = r.Mesh!;
                var m = r.WorldMatrix;
                var nm = NormalMatrix(m);
                // The light frames what casts; the open sea only receives.
                bool framesLight = r.CastShadows && r.Shading != Shading.Water;
                world.Clear();
                foreach (var v in mesh.Vertices)
                {
                    var p = Vector3.Transform(v.Position, m);
                    if (framesLight)
                    {
                        min = Vector3.Min(min, p);
                        max = Vector3.Max(max, p);
                    }
                    var n = Vector3.TransformNormal(v.Normal, nm);
                    world.Add(new Vertex(p, n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY, MovingBatch.Tinted(v.Color, r.Tint, r.Grayscale)));
                }

                // A model is filed by where it stands. Big pieces such as the ground and the sea are cut up by where
                // each triangle lies, so that their squares out of sight are culled like the rest.
                var (centre, extents) = Frustum.WorldBox(mesh.BoundsMin, mesh.BoundsMax, m);
                serial++;
                var indices = mesh.Indices;
                if (MathF.Max(extents.X, extents.Z) <= CellSize)
                {
                    PileAt(piles, r, centre, serial).AddWhole(world, indices);
                    continue;
                }
                for (int i = 0; i + 2 < indices.Length; i += 3)
                {
                    var pile = PileAt(piles, r, (world[(int)indices[i]].Position + world[(int)indices[i + 1]].Position + world[(int)indices[i + 2]].Position) / 3, serial);
                    pile.Add(world, indices[i]);
                    pile.Add(world, indices[i + 1]);
                    pile.Add(world, indices[i + 2]);
                }
            }
        }
        // Land first and sea last, so that the depth test spares the water shader what the land covers.
        foreach (var ((shading, casts, _, _), pile) in piles.OrderBy(g => g.Key.Shading == Shading.Water ? 2 : g.Key.Shading == Shading.Unlit ? 1 : 0))
        {
            var gm = new GlMesh(_gl, CollectionsMarshal.AsSpan(pile.Vertices), CollectionsMarshal.AsSpan(pile.Indices));
            _one[0] = new Instance { Model = Matrix4x4.Identity, Tint = Vector4.One, Extra = new Vector4(0, (float)shading, 1, 0) };
            gm.Upload(_one);
            _static.Add(new StaticBatch(gm, shading, casts, pile.Min, pile.Max));
        }
        _hasStaticBounds = min.X <= max.X;
        _staticMin = min;
        _staticMax = max;
    }

    private static Pile PileAt(Dictionary<(Shading, bool, int, int), Pile> piles, MeshRenderer r, Vector3 at, int serial)
    {
        var key = (r.Shading, r.CastShadows, (int)MathF.Floor(at.X / CellSize), (int)MathF.Floor(at.Z / CellSize));
        if (!piles.TryGetValue(key, out var pile)) piles[key] = pile = new Pile();
        pile.Begin(serial);
        return pile;
    }

    /// <summary>Scenery of one shading in one square of the map, gathered into one buffer.</summary>
    private sealed class Pile
    {
        public readonly List<Vertex> Vertices = [];
        public readonly List<uint> Indices = [];
        public Vector3 Min = new(float.MaxValue), Max = new(float.MinValue);
        // Where the current model's vertices went, so that the corners its triangles share stay shared.
        private readonly Dictionary<uint, uint> _placed = [];
        private int _serial;

        public void Begin(int serial)
        {
            if (serial == _serial) return;
            _serial = serial;
            _placed.Clear();
        }

        public void AddWhole(List<Vertex> world, uint[] indices)
        {
            uint first = (uint)Vertices.Count;
            foreach (var v in world)
            {
                Vertices.Add(v);
                Min = Vector3.Min(Min, v.Position);
                Max = Vector3.Max(Max, v.Position);
            }
            foreach (var i in indices) Indices.Add(first + i);
        }

        public void Add(List<Vertex> world, uint index)
        {
            if (!_placed.TryGetValue(index, out uint at))
            {
                var v = world[(int)index];
                at = (uint)Vertices.Count;
                Vertices.Add(v);
                Min = Vector3.Min(Min, v.Position);
                Max = Vector3.Max(Max, v.Position);
                _placed[index] = at;
            }
            Indices.Add(at);
        }
    }


    private static Matrix4x4 NormalMatrix(Matrix4x4 m)
    {
        m.Translation = Vector3.Zero;
        return Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : m;
    }

    private GlMesh MeshFor(int id, Mesh mesh)
    {
        if (!_meshes.TryGetValue(id, out var gm)) _meshes[id] = gm = Upload(mesh);
        gm.Idle = 0;
        return gm;
    }

    private GlMesh Upload(Mesh mesh) => new(_gl, mesh.Vertices, mesh.Indices);

    private readonly List<int> _evict = [];

    private void EvictIdle()
    {
        _evict.Clear();
        foreach (var (id, gm) in _meshes)
            if (++gm.Idle > 600) _evict.Add(id);
        foreach (var id in _evict)
        {
            _meshes[id].Dispose();
            _meshes.Remove(id);
        }
        _texts.EvictIdle();
    }

    private static (Vector3 ToSun, Vector3 Color, Vector3 Sky, Vector3 Ground, float Strength) SunLight(Sun? sun)
    {
        if (sun is null || !sun.IsActiveAndEnabled)
            return (Vector3.Normalize(new Vector3(-0.4f, 0.8f, -0.45f)), new Vector3(1, 0.96f, 0.88f), new Vector3(0.62f, 0.7f, 0.85f), new Vector3(0.45f, 0.42f, 0.38f), 0.55f);
        var c = sun.Color;
        float k = sun.Intensity;
        return (-sun.Transform.Forward, new Vector3(c.R, c.G, c.B) * k, V(sun.SkyAmbient), V(sun.GroundAmbient), Math.Clamp(sun.ShadowStrength, 0, 1));

        static Vector3 V(Color c) => new(c.R, c.G, c.B);
    }

    private (uint Fbo, uint Tex) ShadowTarget()
    {
        uint tex = _gl.GenTexture();
        _gl.BindTexture(TextureTarget.Texture2D, tex);
        // Sixteen bits resolve depth far finer than the bias the lookup allows, at half the memory and copying of 24.
        _gl.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.DepthComponent16, ShadowSize, ShadowSize, 0, PixelFormat.DepthComponent, PixelType.UnsignedShort, null);
        _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMinFilter, (int)TextureMinFilter.Linear);
        _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMagFilter, (int)TextureMagFilter.Linear);
        _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapS, (int)TextureWrapMode.ClampToEdge);
        _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapT, (int)TextureWrapMode.ClampToEdge);
        _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureCompareMode, (int)TextureCompareMode.CompareRefToTexture);
        _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureCompareFunc, (int)DepthFunction.Lequal);
        uint fbo = _gl.GenFramebuffer();
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, fbo);
        _gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.DepthAttachment, TextureTarget.Texture2D, tex, 0);
        _gl.DrawBuffer(DrawBufferMode.None);
        _gl.ReadBuffer(ReadBufferMode.None);
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        _gl.BindTexture(TextureTarget.Texture2D, 0);
        return (fbo, tex);
    }

    private void EnsureTarget(int w, int h)
    {
        if (_targetFbo != 0 && w == _targetW && h == _targetH) return;
        if (_targetFbo != 0)
        {
            _gl.DeleteFramebuffer(_targetFbo);
            _gl.DeleteRenderbuffer(_targetColor);
            _gl.DeleteRenderbuffer(_targetDepth);
        }
        _targetW = w;
        _targetH = h;
        _targetFbo = _gl.GenFramebuffer();
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, _targetFbo);
        _targetColor = _gl.GenRenderbuffer();
        _gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, _targetColor);
        _gl.RenderbufferStorage(RenderbufferTarget.Renderbuffer, InternalFormat.Rgba8, (uint)w, (uint)h);
        _gl.FramebufferRenderbuffer(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0, RenderbufferTarget.Renderbuffer, _targetColor);
        _targetDepth = _gl.GenRenderbuffer();
        _gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, _targetDepth);
        _gl.RenderbufferStorage(RenderbufferTarget.Renderbuffer, InternalFormat.Depth24Stencil8, (uint)w, (uint)h);
        _gl.FramebufferRenderbuffer(FramebufferTarget.Framebuffer, FramebufferAttachment.DepthStencilAttachment, RenderbufferTarget.Renderbuffer, _targetDepth);
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
    }

    private static Mesh UnitCube()
    {
        var b = new MeshBuilder();
        var c = Color.White;
        Vector3 P(float x, float y, float z) => new(x - 0.5f, y - 0.5f, z - 0.5f);
        b.Quad(P(0, 1, 0), P(0, 1, 1), P(1, 1, 1), P(1, 1, 0), c);
        b.Quad(P(0, 0, 0), P(1, 0, 0), P(1, 0, 1), P(0, 0, 1), c);
        b.Quad(P(0, 0, 1), P(1, 0, 1), P(1, 1, 1), P(0, 1, 1), c);
        b.Quad(P(0, 0, 0), P(0, 1, 0), P(1, 1, 0), P(1, 0, 0), c);
        b.Quad(P(1, 0, 0), P(1, 1, 0), P(1, 1, 1), P(1, 0, 1), c);
        b.Quad(P(0, 0, 0), P(0, 0, 1), P(0, 1, 1), P(0, 1, 0), c);
        return b.Build("particle");
    }

    private static Matrix4x4* Unsafe(ref Matrix4x4 m)
    {
        fixed (Matrix4x4* p = &m) return p;
    }

    /// <summary>A scene program and where its uniforms lie; a uniform the program does not use is skipped.</summary>
    private sealed class SceneProgram(GL gl, string vertex, string fragment)
    {
        public readonly uint Id = GlProgram.Build(gl, vertex, fragment);
        private readonly Dictionary<string, int> _locations = [];

        private int At(string name)
        {
            if (!_locations.TryGetValue(name, out int at)) _locations[name] = at = gl.GetUniformLocation(Id, name);
            return at;
        }

        public void Set(string name, int v) => gl.Uniform1(At(name), v);
        public void Set(string name, float v) => gl.Uniform1(At(name), v);
        public void Set(string name, Vector2 v) => gl.Uniform2(At(name), v.X, v.Y);
        public void Set(string name, Vector3 v) => gl.Uniform3(At(name), v.X, v.Y, v.Z);
        public void Set(string name, Matrix4x4 m) => gl.UniformMatrix4(At(name), 1, false, (float*)&m);
    }

    public void Dispose()
    {
        _gather.Dispose();
        foreach (var gm in _meshes.Values) gm.Dispose();
        foreach (var batch in _static) batch.Mesh.Dispose();
        _cube.Dispose();
        _litBatch.Dispose();
        _unlitBatch.Dispose();
        _casterBatch.Dispose();
        _texts.Dispose();
        _gl.DeleteProgram(_lit.Id);
        _gl.DeleteProgram(_water.Id);
        _gl.DeleteProgram(_shadow);
        _gl.DeleteFramebuffer(_staticShadowFbo);
        _gl.DeleteFramebuffer(_shadowFbo);
        _gl.DeleteTexture(_staticShadowTex);
        _gl.DeleteTexture(_shadowTex);
        if (_targetFbo != 0)
        {
            _gl.DeleteFramebuffer(_targetFbo);
            _gl.DeleteRenderbuffer(_targetColor);
            _gl.DeleteRenderbuffer(_targetDepth);
        }
    }
}

/// <summary>The six planes of a camera's view, for throwing away what it cannot see.</summary>
internal readonly struct Frustum
{
    private readonly Vector4 _l, _r, _b, _t, _n, _f;

    private Frustum(Vector4 l, Vector4 r, Vector4 b, Vector4 t, Vector4 n, Vector4 f) => (_l, _r, _b, _t, _n, _f) = (l, r, b, t, n, f);

    // Row vectors: clip = p * M, so the planes come from the matrix's columns; depth runs 0..1.
    public static Frustum From(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum(c4 + c1, c4 - c1, c4 + c2, c4 - c2, c3, c4 - c3);
    }

    public static (Vector3 Center, Vector3 Extents) WorldBox(Vector3 min, Vector3 max, Matrix4x4 m)
    {
        var c = Vector3.Transform((min + max) / 2, m);
        var e = (max - min) / 2;
        var we = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return (c, we);
    }

    public bool Intersects(Vector3 min, Vector3 max, Matrix4x4 m)
    {
        var (c, e) = WorldBox(min, max, m);
        return Inside(_l, c, e) && Inside(_r, c, e) && Inside(_b, c, e) && Inside(_t, c, e) && Inside(_n, c, e) && Inside(_f, c, e);
    }

    private static bool Inside(Vector4 p, Vector3 c, Vector3 e) =>
        p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W + MathF.Abs(p.X) * e.X + MathF.Abs(p.Y) * e.Y + MathF.Abs(p.Z) * e.Z >= 0;
}
