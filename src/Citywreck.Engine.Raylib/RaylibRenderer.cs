/*
 * Turns the engine's camera views, lighting, effects and overlay commands into Raylib calls,
 * dropping to rlgl and OpenGL where Raylib's own camera does not fit. Draw runs the frame:
 * DrawView for each living camera, then a screen picture if one is requested, then DrawOverlay.
 * DrawView sets the matrices and cull state, fills both shaders' scene uniforms, and sends
 * geometry through DrawBatch before DrawEffects. MeshFor, MaterialFor, TextureFor and TargetFor
 * look up, or make, the GPU counterpart of an engine object. The window must be open from
 * construction through Dispose, since these calls need its OpenGL context.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RColor = Raylib_cs.Color;
using RMesh = Raylib_cs.Mesh;
using RMaterial = Raylib_cs.Material;
using RTexture = Raylib_cs.Texture2D;
using RRenderTexture = Raylib_cs.RenderTexture2D;
using RShader = Raylib_cs.Shader;
using RRect = Raylib_cs.Rectangle;

namespace Citywreck.Engine.Raylib;

/// <summary>
/// Draws a world's render plan and overlay with Raylib: each camera in depth order (sky, lit and fogged
/// batches, particles, billboards, ground markers), then the 2D overlay. Meshes, textures and render
/// targets are uploaded on first use and again when their version changes.
/// </summary>
public sealed unsafe class RaylibRenderer : IDisposable
{
    private readonly RShader _instanced, _single;
    private readonly ShaderLocs _instLocs, _singleLocs;
    /// <summary>
    /// Keyed by the engine object. The version is the one last uploaded, so a differing Version on
    /// the object means the GPU copy is out of date.
    /// </summary>
    private readonly Dictionary<Mesh, (RMesh mesh, int version)> _meshes = new();
    private readonly Dictionary<Material, RMaterial> _materials = new();
    private readonly Dictionary<Texture, (RTexture tex, int version)> _textures = new();
    private readonly Dictionary<RenderTarget, RRenderTexture> _targets = new();
    private readonly RTexture _white, _black, _spot;
    /// <summary>
    /// Scratch space for transposed instance matrices, shared by the batches. It only grows, and
    /// only the first Count entries mean anything during a draw.
    /// </summary>
    private Matrix4x4[] _matrixBuffer = new Matrix4x4[256];
    private int _drawCalls;

    /// <summary>
    /// Called directly so that depth can be cleared alone: the colours of cameras drawn earlier
    /// must stay on screen. The clear obeys the current scissor rectangle and depth mask.
    /// </summary>
    [DllImport("libGL.so.1")] private static extern void glClear(uint mask);
    private const uint DepthBufferBit = 0x100;

    /// <summary>
    /// Uniform locations of one shader program. The two programs are linked separately, so a
    /// location from one must not be used with the other.
    /// </summary>
    private sealed class ShaderLocs
    {
        public int LightDir, LightColor, Ambient, FogColor, FogDensity, ViewPos, Emissive, GlowMapped, Unlit;
        public int MarkerCount, MarkerPos, MarkerColor, MarkerShape;
    }

    /// <summary>Which triangle side the GPU drops; our meshes face outwards in a left-handed world.</summary>
    public bool CullBackFaces { get; set; } = true;

    /// <summary>
    /// Needs an open window, because shaders and textures go straight to the GPU. The three
    /// built-in textures bypass the _textures cache, which is why Dispose unloads them by name.
    /// </summary>
    public RaylibRenderer()
    {
        _instanced = LoadShader(true, out _instLocs);
        _single = LoadShader(false, out _singleLocs);
        _white = Upload(Texture.Solid("white", Color.White, 1));
        _black = Upload(Texture.Solid("black", Color.Black, 1));
        _spot = Upload(ProceduralTextures.Spot("spot"));
    }

    /// <summary>Draw calls of 3D drawing in the last frame.</summary>
    public int DrawCalls => _drawCalls;

    private static RShader LoadShader(bool instanced, out ShaderLocs locs)
    {
        var s = RL.LoadShaderFromMemory(Shaders.Vertex(instanced), Shaders.Fragment);
        // Stops at start-up with a clear message instead of carrying on with a shader that cannot
        // draw the scene.
        if (s.Id == 0 || !RL.IsShaderValid(s))
            throw new InvalidOperationException($"The {(instanced ? "instanced" : "plain")} surface shader did not compile (see the log above).");
        // DrawMeshInstanced reads the location of the per-instance matrix from the MatrixModel
        // slot, so the attribute goes there. Locs is a pointer, so the change also holds for the
        // copy that is returned.
        if (instanced)
            s.Locs[(int)Raylib_cs.ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(s, "instanceTransform");
        // A name the linked shader does not use gives -1, and OpenGL ignores a value set at -1, so
        // a uniform optimised away does no harm.
        locs = new ShaderLocs
        {
            LightDir = RL.GetShaderLocation(s, "lightDir"),
            LightColor = RL.GetShaderLocation(s, "lightColor"),
            Ambient = RL.GetShaderLocation(s, "ambient"),
            FogColor = RL.GetShaderLocation(s, "fogColor"),
            FogDensity = RL.GetShaderLocation(s, "fogDensity"),
            ViewPos = RL.GetShaderLocation(s, "viewPos"),
            Emissive = RL.GetShaderLocation(s, "emissive"),
            GlowMapped = RL.GetShaderLocation(s, "glowMapped"),
            Unlit = RL.GetShaderLocation(s, "unlit"),
            MarkerCount = RL.GetShaderLocation(s, "markerCount"),
            MarkerPos = RL.GetShaderLocation(s, "markerPos"),
            MarkerColor = RL.GetShaderLocation(s, "markerColor"),
            MarkerShape = RL.GetShaderLocation(s, "markerShape"),
        };
        return s;
    }

    // ------------------------------------------------------------ the frame

    /// <summary>Draws the world's cameras and overlay; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(World world)
    {
        // Counted afresh each frame by DrawBatch and DrawEffects. The total goes to the stats
        // before the overlay is drawn, so interface drawing is not in it.
        _drawCalls = 0;
        var rs = RenderSystem.Of(world);
        var lighting = SceneLighting.Of(world);
        int sw = RL.GetScreenWidth(), sh = RL.GetScreenHeight();
        RL.ClearBackground(new RColor(24, 26, 32, 255));
        foreach (var view in rs.Views)
        {
            if (!view.Camera.IsAlive) continue;
            DrawView(view, rs, lighting, sw, sh);
        }
        rs.Stats.DrawCalls = _drawCalls;
        // A picture of the view asked for (a save slot's): taken here, before the interface is drawn on it.
        var pictures = world.GetSystem<ViewPictures>();
        if (pictures != null && pictures.HasRequest) TakePicture(pictures);
        DrawOverlay(world.Overlay);
    }

    /// <summary>
    /// Reads back the screen, scales it to the size asked for and hands over RGBA bytes.
    /// </summary>
    private static unsafe void TakePicture(ViewPictures pictures)
    {
        // Raylib queues its drawing. Without this flush, anything still queued would be missing
        // from the picture.
        Rlgl.DrawRenderBatchActive();
        var (w, h) = pictures.NextSize;
        var image = RL.LoadImageFromScreen();
        try
        {
            RL.ImageResize(ref image, w, h);
            // Fixes the layout at four bytes a pixel, which the length w * h * 4 below relies on:
            // 160 by 90 gives 57,600 bytes.
            RL.ImageFormat(ref image, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            // The span looks into native memory that the finally block frees, so it is valid only
            // during this call. A receiver must copy whatever it keeps.
            pictures.Fulfil(new ReadOnlySpan<byte>(image.Data, w * h * 4));
        }
        finally { RL.UnloadImage(image); }
    }

    /// <summary>
    /// Draws one camera, into its render target or its rectangle of the window. State changed here
    /// has to be put back before the end, since the next camera and the overlay start from Raylib's
    /// defaults.
    /// </summary>
    private void DrawView(CameraView view, RenderSystem rs, SceneLighting lighting, int sw, int sh)
    {
        var cam = view.Camera;
        bool toTarget = cam.Target != null;
        int w, h, x0 = 0, y0 = 0;
        if (toTarget)
        {
            var rt = TargetFor(cam.Target!);
            RL.BeginTextureMode(rt);
            w = cam.Target!.Width; h = cam.Target.Height;
        }
        else
        {
            // PixelOrigin counts from the bottom of the window, 2D drawing from the top. With a
            // window 720 high, an origin Y of 100 and a height of 200, y0 is 720 - 100 - 200 =
            // 420.
            var o = cam.PixelOrigin;
            w = cam.PixelWidth; h = cam.PixelHeight;
            x0 = (int)o.X; y0 = sh - (int)o.Y - h; // top-left for 2D drawing
        }

        // Clear inside the camera's rectangle only.
        bool partial = !toTarget && (x0 != 0 || y0 != 0 || w != sw || h != sh);
        // The scissor also confines the depth clear below, so one camera's clear cannot wipe the
        // depth outside its own rectangle.
        if (partial) RL.BeginScissorMode(x0, y0, w, h);
        // A clear mode without a case here paints no background: the colours already there stay,
        // and only depth is renewed.
        switch (cam.Clear)
        {
            case CameraClear.Sky:
                RL.DrawRectangleGradientV(x0, y0, w, h, ToRl(cam.SkyTopColor), ToRl(cam.SkyHorizonColor));
                break;
            case CameraClear.Color:
                RL.DrawRectangle(x0, y0, w, h, ToRl(cam.ClearColor));
                break;
        }
        // The background rectangle is only queued, while glClear goes straight to the driver. The
        // flush keeps the two in the order written.
        Rlgl.DrawRenderBatchActive();
        glClear(DepthBufferBit);

        // This camera is a placeholder whose matrices are replaced just below. The call is needed
        // for switching on depth testing and saving the 2D matrix state, which EndMode3D restores.
        RL.BeginMode3D(new Raylib_cs.Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, Raylib_cs.CameraProjection.Perspective));
        // OpenGL viewports count from the bottom, so y0 is turned back: 720 - 420 - 200 = 100 in
        // the example above. This must follow BeginMode3D, and the full viewport is set again at
        // the end.
        if (partial) Rlgl.Viewport(x0, sh - y0 - h, w, h);
        // Raylib keeps column-major matrices: hand it the transposes.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(view.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view.View));
        // In rlgl 0 selects front faces and 1 back faces. The world is left-handed, so the inner
        // sides of our meshes are what OpenGL takes for front faces, and those are dropped.
        if (CullBackFaces) { Rlgl.EnableBackfaceCulling(); Rlgl.SetCullFace(0); } else Rlgl.DisableBackfaceCulling();

        // Uniforms belong to a program, so both shaders get the same scene values for each view. A
        // camera without effects passes null, which sets the marker count to 0 and hides the
        // ground markers.
        SetSceneUniforms(_instanced, _instLocs, lighting, view.Position, cam.DrawEffects ? rs.Markers : null);
        SetSceneUniforms(_single, _singleLocs, lighting, view.Position, cam.DrawEffects ? rs.Markers : null);
        // See-through materials (water) go last, over what lies behind them, without hiding it in depth.
        foreach (var batch in view.Batches) if (batch.Material.Color.A >= 1f) DrawBatch(batch, rs.Instancing);
        // State is switched at the first see-through batch only, so a view without any pays
        // nothing. With depth writes off, these batches are still hidden by solid things in front,
        // but they blend in the order of view.Batches; nothing sorts them here.
        bool seeThrough = false;
        foreach (var batch in view.Batches)
        {
            if (batch.Material.Color.A >= 1f) continue;
            if (!seeThrough) { Rlgl.DrawRenderBatchActive(); Rlgl.DisableDepthMask(); Rlgl.DisableBackfaceCulling(); seeThrough = true; }
            DrawBatch(batch, rs.Instancing);
        }
        if (seeThrough)
        {
            Rlgl.DrawRenderBatchActive();
            // Depth writes must come back on: glClear obeys the depth mask, so with it off the
            // next camera could not clear its depth.
            Rlgl.EnableDepthMask();
            if (CullBackFaces) Rlgl.EnableBackfaceCulling();
        }

        if (cam.DrawEffects) DrawEffects(view, rs);
        // Back to rlgl's usual back-face culling, whatever CullBackFaces says, because the 2D
        // drawing that follows expects it.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        RL.EndMode3D();
        if (partial)
        {
            Rlgl.Viewport(0, 0, sw, sh);
            RL.EndScissorMode();
        }
        if (toTarget) RL.EndTextureMode();
    }

    // Uniform buffers kept from frame to frame: drawing a frame makes no garbage.
    private readonly Vector4[] _markerPos = new Vector4[GroundMarker.MaxShown];
    /// <summary>
    /// The three arrays run in parallel: slot i holds one marker's position with its radius in W,
    /// its colour, and its reach (X) with ring width (Y).
    /// </summary>
    private readonly Vector4[] _markerColor = new Vector4[GroundMarker.MaxShown];
    private readonly Vector2[] _markerShape = new Vector2[GroundMarker.MaxShown];

    /// <summary>
    /// Sends light, fog, eye position and markers to one shader. It runs for each view, since the
    /// eye and the markers shown can differ between cameras.
    /// </summary>
    private void SetSceneUniforms(RShader s, ShaderLocs l, SceneLighting lighting, Vector3 eye, ReadOnlyItems<GroundMarker>? markers)
    {
        var light = lighting.LightColor * lighting.LightIntensity;
        RL.SetShaderValue(s, l.LightDir, lighting.LightDirection, Raylib_cs.ShaderUniformDataType.Vec3);
        RL.SetShaderValue(s, l.LightColor, new Vector3(light.R, light.G, light.B), Raylib_cs.ShaderUniformDataType.Vec3);
        RL.SetShaderValue(s, l.Ambient, new Vector3(lighting.AmbientColor.R, lighting.AmbientColor.G, lighting.AmbientColor.B), Raylib_cs.ShaderUniformDataType.Vec3);
        RL.SetShaderValue(s, l.FogColor, new Vector3(lighting.FogColor.R, lighting.FogColor.G, lighting.FogColor.B), Raylib_cs.ShaderUniformDataType.Vec3);
        // Disabled fog is sent as density 0, so the shader needs no switch of its own.
        RL.SetShaderValue(s, l.FogDensity, lighting.FogEnabled ? lighting.FogDensity : 0f, Raylib_cs.ShaderUniformDataType.Float);
        RL.SetShaderValue(s, l.ViewPos, eye, Raylib_cs.ShaderUniformDataType.Vec3);
        var pos = _markerPos;
        var col = _markerColor;
        var shape = _markerShape;
        // The arrays are uploaded at full length, so slots past n must not carry markers from an
        // earlier call.
        Array.Clear(pos);
        Array.Clear(col);
        Array.Clear(shape);
        int n = 0;
        if (markers != null)
        {
            foreach (var m in markers)
            {
                // The shader arrays have a fixed size. Beyond it, markers later in the list are
                // left out; skipped ones take no slot, because n rises only when one is stored.
                if (n == GroundMarker.MaxShown) break;
                if (!m.IsActiveAndEnabled || m.Radius <= 0f) continue;
                var p = m.Transform.Position;
                pos[n] = new Vector4(p, m.Radius);
                col[n] = m.Color.ToVector4();
                shape[n] = new Vector2(m.Reach, Math.Clamp(m.RingWidth, 0.01f, 1f));
                n++;
            }
        }
        RL.SetShaderValue(s, l.MarkerCount, n, Raylib_cs.ShaderUniformDataType.Int);
        RL.SetShaderValueV(s, l.MarkerPos, pos, Raylib_cs.ShaderUniformDataType.Vec4, pos.Length);
        RL.SetShaderValueV(s, l.MarkerColor, col, Raylib_cs.ShaderUniformDataType.Vec4, col.Length);
        RL.SetShaderValueV(s, l.MarkerShape, shape, Raylib_cs.ShaderUniformDataType.Vec2, shape.Length);
    }

    /// <summary>
    /// Draws the instances of one mesh and material pair: in a single call with instancing,
    /// otherwise one call for each instance. The draw count follows the same split.
    /// </summary>
    private void DrawBatch(RenderBatch batch, bool instancing)
    {
        var mesh = MeshFor(batch.Mesh);
        var mat = MaterialFor(batch.Material);
        var em = batch.Material.Emissive;
        var glowMap = batch.Material.EmissiveMap;
        var shader = instancing ? _instanced : _single;
        var locs = instancing ? _instLocs : _singleLocs;
        // mat is a struct copy, so the shader set here lasts for this draw only. Maps is a pointer
        // into the cached material, so the glow texture must be written each time, with black
        // standing in when there is none.
        mat.Shader = shader;
        mat.Maps[1].Texture = glowMap != null ? TextureFor(glowMap) : _black;
        // Alpha acts as the strength of the glow: (1, 0.5, 0) with alpha 2 is sent as (2, 1, 0).
        RL.SetShaderValue(shader, locs.Emissive, new Vector3(em.R, em.G, em.B) * em.A, Raylib_cs.ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, locs.GlowMapped, glowMap != null ? 1f : 0f, Raylib_cs.ShaderUniformDataType.Float);
        RL.SetShaderValue(shader, locs.Unlit, batch.Material.Unlit ? 1f : 0f, Raylib_cs.ShaderUniformDataType.Float);
        var list = batch.Instances;
        if (instancing)
        {
            // Doubles at least, so slowly growing batches do not reallocate each time: from 256,
            // 300 instances give 512 and 1,300 give 1,300. Old contents need no copying, as the
            // loop below refills it.
            if (_matrixBuffer.Length < list.Count) _matrixBuffer = new Matrix4x4[Math.Max(list.Count, _matrixBuffer.Length * 2)];
            for (int i = 0; i < list.Count; i++) _matrixBuffer[i] = Matrix4x4.Transpose(list[i]);
            RL.DrawMeshInstanced(mesh, mat, _matrixBuffer, list.Count);
            _drawCalls++;
        }
        else
        {
            foreach (var m in list)
            {
                RL.DrawMesh(mesh, mat, Matrix4x4.Transpose(m));
                _drawCalls++;
            }
        }
    }

    // ------------------------------------------------------------ particles, billboards

    private void DrawEffects(CameraView view, RenderSystem rs)
    {
        // The inverse of the view matrix places the camera in the world. Its first two rows are
        // the camera's right and up, which turn each quad to face the view.
        Matrix4x4.Invert(view.View, out var camWorld);
        var right = Vector3.Normalize(new Vector3(camWorld.M11, camWorld.M12, camWorld.M13));
        var up = Vector3.Normalize(new Vector3(camWorld.M21, camWorld.M22, camWorld.M23));
        bool any = false;
        Rlgl.DisableBackfaceCulling();
        // Quads are still tested against the scene's depth but write none, so soft edges do not
        // cut holes in the quads drawn behind them.
        Rlgl.DisableDepthMask();
        // Smoke and dust blend over the scene; glowing bursts (sparks) add their light.
        for (int pass = 0; pass < 2; pass++)
        {
            // Pass 0 takes the plain bursts and pass 1 the glowing ones, so the blend mode changes
            // once instead of per burst.
            bool glow = pass == 1;
            if (glow) RL.BeginBlendMode(Raylib_cs.BlendMode.Additive);
            Rlgl.SetTexture(_spot.Id);
            Rlgl.Begin(Raylib_cs.DrawMode.Quads);
            foreach (var burst in rs.Bursts)
            {
                if (!burst.IsActiveAndEnabled || burst.Glow != glow) continue;
                foreach (var p in burst.Particles)
                {
                    var size = burst.SizeAt(p);
                    Quad(p.Position, right, up, size, size, burst.ColorAt(p.Progress));
                    any = true;
                }
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            // Sends the pass's quads while its blend mode is still in force.
            Rlgl.DrawRenderBatchActive();
            if (glow) RL.EndBlendMode();
        }
        foreach (var b in rs.Billboards)
        {
            if (!b.IsActiveAndEnabled) continue;
            // Without a texture the white one is used, so the quad shows its plain colour.
            Rlgl.SetTexture(b.Texture != null ? TextureFor(b.Texture).Id : _white.Id);
            Rlgl.Begin(Raylib_cs.DrawMode.Quads);
            Quad(b.Transform.Position, right, up, b.Width, b.Height, b.Color);
            Rlgl.End();
            Rlgl.SetTexture(0);
            any = true;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        // The effects of a view count as one draw call, however many quads or flushes they took,
        // and as none when nothing was drawn.
        if (any) _drawCalls++;
    }

    /// <summary>
    /// Queues one textured quad centred on c; the caller must be between Rlgl.Begin and End.
    /// Corners go top left, bottom left, bottom right, top right. With width 2 and height 4 they
    /// lie at (-1, 2), (-1, -2), (1, -2) and (1, 2) along right and up.
    /// </summary>
    private static void Quad(Vector3 c, Vector3 right, Vector3 up, float width, float height, Color color)
    {
        var r = right * (width / 2f);
        var u = up * (height / 2f);
        var (cr, cg, cb, ca) = color.ToBytes();
        Rlgl.Color4ub(cr, cg, cb, ca);
        var a = c - r + u; var b = c - r - u; var d = c + r - u; var e = c + r + u;
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(d.X, d.Y, d.Z);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(e.X, e.Y, e.Z);
    }

    // ------------------------------------------------------------ the overlay

    private void DrawOverlay(ScreenDrawList list)
    {
        // Commands are painted in list order, so later ones cover earlier ones.
        foreach (var c in list.Commands)
        {
            var r = new RRect(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height);
            switch (c.Op)
            {
                case DrawOp.FillRect:
                    RL.DrawRectangleRec(r, ToRl(c.Color));
                    break;
                case DrawOp.FrameRect:
                    RL.DrawRectangleLinesEx(r, MathF.Max(1f, c.Thickness), ToRl(c.Color));
                    break;
                case DrawOp.Text when !string.IsNullOrEmpty(c.Text):
                    DrawText(c);
                    break;
                case DrawOp.Picture:
                {
                    var tex = c.Texture != null ? TextureFor(c.Texture) : _white;
                    // Cuts the picture off at the right instead of squeezing it, by shortening
                    // source and destination alike. At 0.25 a 64-pixel texture shows its left 16
                    // pixels in the left quarter of the rectangle.
                    float fill = Math.Clamp(c.FillAmount, 0f, 1f);
                    if (fill <= 0f) break;
                    var src = new RRect(0, 0, tex.Width * fill, tex.Height);
                    var dst = new RRect(c.Rect.X, c.Rect.Y, c.Rect.Width * fill, c.Rect.Height);
                    RL.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, ToRl(c.Color));
                    break;
                }
                case DrawOp.RenderTarget when c.Target != null:
                {
                    // If no camera has drawn into the target yet, this creates it.
                    var rt = TargetFor(c.Target);
                    // Render textures are stored bottom row first: flip them while drawing.
                    var src = new RRect(0, 0, rt.Texture.Width, -rt.Texture.Height);
                    RL.DrawTexturePro(rt.Texture, src, r, Vector2.Zero, 0f, ToRl(c.Color));
                    break;
                }
            }
        }
    }

    /// <summary>
    /// Picks the quick path for a single line or the stored lines for longer text. Width 0 tells
    /// LinesOf to split at line breaks only.
    /// </summary>
    private static void DrawText(in DrawCommand c)
    {
        int size = Math.Max(10, c.FontSize);
        var text = c.Text!;
        bool wrap = c.WordWrap && c.Rect.Width > 0;
        // A text that fits on one line is drawn as it is (readouts change often); the lines of longer
        // texts are worked out once and kept, not split every frame.
        if (text.IndexOf('\n') < 0 && (!wrap || RL.MeasureText(text, size) <= c.Rect.Width)) { DrawLines(c, size, text, null); return; }
        DrawLines(c, size, null, LinesOf(text, size, wrap ? c.Rect.Width : 0f));
    }

    /// <summary>
    /// Exactly one of single and lines is given; a null lines means one line of text.
    /// </summary>
    private static void DrawLines(in DrawCommand c, int size, string? single, string[]? lines)
    {
        int count = lines?.Length ?? 1;
        int lineHeight = (int)MathF.Ceiling(size * 1.15f);
        // The gap under the last line is left out so that centred and bottom-aligned text sits
        // true. Three lines at size 10 are 12 apart, giving 36 - 2 = 34.
        float total = count * lineHeight - (lineHeight - size);
        // Align is read as a 3 by 3 grid, row by row from the top left, so the enum's order
        // matters: 5 gives column 2 and row 1, the middle right.
        int col = (int)c.Align % 3, row = (int)c.Align / 3;
        float y = row switch { 0 => c.Rect.Y, 1 => c.Rect.Y + (c.Rect.Height - total) / 2f, _ => c.Rect.YMax - total };
        var color = ToRl(c.Color);
        for (int i = 0; i < count; i++)
        {
            var line = lines?[i] ?? single!;
            // Each line is measured by itself, so centred or right-aligned lines of unequal length
            // each find their own start.
            int wpx = RL.MeasureText(line, size);
            float x = col switch { 0 => c.Rect.X, 1 => c.Rect.X + (c.Rect.Width - wpx) / 2f, _ => c.Rect.XMax - wpx };
            RL.DrawText(line, (int)MathF.Round(x), (int)MathF.Round(y), size, color);
            y += lineHeight;
        }
    }

    // Texts are made once and drawn for many frames; their lines (wrapped to a width, or 0 for none) are kept
    // by the text itself. Texts come and go, so the store starts again when it gets large.
    private static readonly Dictionary<(string text, int size, float width), string[]> Lines = new();
    private const int MostLines = 512;

    /// <summary>
    /// The array returned is the stored one, so callers must only read it. Size and width are part
    /// of the key because either one changes where lines break.
    /// </summary>
    private static string[] LinesOf(string text, int size, float width)
    {
        var key = (text, size, width);
        if (Lines.TryGetValue(key, out var lines)) return lines;
        // Emptying before adding keeps the store at 512 entries or fewer. Texts still on screen
        // are simply split again when next drawn.
        if (Lines.Count >= MostLines) Lines.Clear();
        lines = width > 0f ? Wrap(text, size, width) : text.Split('\n');
        Lines[key] = lines;
        return lines;
    }

    /// <summary>
    /// Fills each line with as many words as fit. If "aa bb" fits but "aa bb cc" does not, the
    /// result is "aa bb" and "cc". An empty paragraph yields an empty line, so blank lines survive.
    /// </summary>
    private static string[] Wrap(string text, int size, float width)
    {
        var result = new List<string>();
        foreach (var para in text.Split('\n'))
        {
            var line = "";
            foreach (var word in para.Split(' '))
            {
                var attempt = line.Length == 0 ? word : line + " " + word;
                // The length test keeps a word wider than the whole width from leaving an empty
                // line before it. Such a word gets its own line, unbroken, and runs over the edge.
                if (line.Length > 0 && RL.MeasureText(attempt, size) > width)
                {
                    result.Add(line);
                    line = word;
                }
                else line = attempt;
            }
            result.Add(line);
        }
        return result.ToArray();
    }

    // ------------------------------------------------------------ uploads

    private static RColor ToRl(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    /// <summary>
    /// Returns the GPU mesh, rebuilding it whole when the version differs. The old one is unloaded
    /// first, which frees both its buffers and its CPU arrays.
    /// </summary>
    private RMesh MeshFor(Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var e) && e.version == mesh.Version) return e.mesh;
        if (_meshes.ContainsKey(mesh)) RL.UnloadMesh(e.mesh);
        var m = new RMesh(mesh.VertexCount, mesh.TriangleCount);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocColors();
        var pos = m.VerticesAs<Vector3>();
        var nor = m.NormalsAs<Vector3>();
        var uv = m.TexCoordsAs<Vector2>();
        var col = m.ColorsAs<RColor>();
        // No index buffer is allocated, so each run of three vertices forms a triangle. Normals,
        // Uvs and Colors need an entry for each vertex, just as Positions does.
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            pos[i] = mesh.Positions[i];
            nor[i] = mesh.Normals[i];
            uv[i] = mesh.Uvs[i];
            col[i] = ToRl(mesh.Colors[i]);
        }
        // UploadMesh writes the buffer ids into m, so the cache entry has to be stored after it.
        RL.UploadMesh(ref m, false);
        _meshes[mesh] = (m, mesh.Version);
        return m;
    }

    /// <summary>
    /// Materials have no version check: colour and texture are written again on each call, so
    /// changes to the engine material show at the next draw.
    /// </summary>
    private RMaterial MaterialFor(Material material)
    {
        if (!_materials.TryGetValue(material, out var m))
        {
            m = RL.LoadMaterialDefault();
            _materials[material] = m;
        }
        m.Maps[0].Color = ToRl(material.Color);
        m.Maps[0].Texture = material.Texture != null ? TextureFor(material.Texture) : _white;
        return m;
    }

    private RTexture TextureFor(Texture texture)
    {
        if (_textures.TryGetValue(texture, out var e))
        {
            if (e.version == texture.Version) return e.tex;
            // Updates in place, keeping the texture id. The new pixels must match the width and
            // height of the first upload.
            RL.UpdateTexture(e.tex, texture.Pixels);
            _textures[texture] = (e.tex, texture.Version);
            return e.tex;
        }
        var tex = Upload(texture);
        _textures[texture] = (tex, texture.Version);
        return tex;
    }

    private static RTexture Upload(Texture texture)
    {
        // Raylib reads the managed array directly, so it stays pinned until the pixels are on the
        // GPU. The image does not own that memory and must not go to UnloadImage. Pixels must hold
        // Width * Height * 4 bytes.
        fixed (byte* p = texture.Pixels)
        {
            var img = new Raylib_cs.Image
            {
                Data = p,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
            };
            var tex = RL.LoadTextureFromImage(img);
            // Low-poly pictures want crisp pixels, and facades repeat.
            RL.SetTextureFilter(tex, Raylib_cs.TextureFilter.Point);
            RL.SetTextureWrap(tex, Raylib_cs.TextureWrap.Repeat);
            return tex;
        }
    }

    /// <summary>
    /// Used by the camera drawing into a target and by the overlay showing it, so both reach the
    /// same texture. The size is read once, at first use.
    /// </summary>
    private RRenderTexture TargetFor(RenderTarget target)
    {
        if (_targets.TryGetValue(target, out var rt)) return rt;
        rt = RL.LoadRenderTexture(target.Width, target.Height);
        _targets[target] = rt;
        return rt;
    }

    /// <summary>
    /// Must run before the window closes, while the OpenGL context that owns these objects still
    /// exists.
    /// </summary>
    public void Dispose()
    {
        foreach (var (m, _) in _meshes.Values) RL.UnloadMesh(m);
        foreach (var (t, _) in _textures.Values) RL.UnloadTexture(t);
        foreach (var rt in _targets.Values) RL.UnloadRenderTexture(rt);
        RL.UnloadTexture(_white);
        RL.UnloadTexture(_black);
        RL.UnloadTexture(_spot);
        RL.UnloadShader(_instanced);
        RL.UnloadShader(_single);
        _meshes.Clear();
        _textures.Clear();
        _targets.Clear();
    }
}
