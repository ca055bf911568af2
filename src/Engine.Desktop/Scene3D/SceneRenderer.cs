/*
 * Runs a camera pass from start to end. Draw flushes Raylib's batch, updates label textures,
 * chooses an off-screen target or the window itself, draws the view's items in their given order
 * and hands the GL state back. DrawItem joins buffers from GpuMeshes with a program from
 * GlPrograms and uploads matrices, lights and material properties by uniform name. Image effects
 * call back into GetTemporary, Blit and ReleaseTemporary. Draw sets the viewport and screen size
 * that Bind uses for the back buffer, so a Blit to it belongs inside a pass.
 */
using System.Numerics;
using LetterTrail.Engine.Typography;
using Raylib_cs;

namespace LetterTrail.Engine.Desktop.Scene3D;

/// <summary>
/// Executes a camera's 3D pass on the window's thread: meshes with their programs and uniforms, depth
/// tested, opaque first and transparent (and labels) after; into an off-screen target when the camera has
/// effects, which then run through this device to the back buffer. GL state is put back for the 2D
/// drawing that follows.
/// </summary>
internal sealed unsafe class SceneRenderer : IImageEffectDevice, IDisposable
{
    private const int GlFloat = 0x1406;
    private const int TexMag = 0x2800, TexMin = 0x2801, WrapS = 0x2802, WrapT = 0x2803, Linear = 0x2601, Clamp = 0x812F;
    private const int CullFront = 0, CullBack = 1;
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    /// <summary>The camera target laid over the back buffer: premultiplied, so empty target pixels keep what is behind.</summary>
    private static readonly Material Composite = new(new Shader("Composite", BuiltinShaders.Copy.properties, program: "blit",
        passes: new[] { new ShaderPass("copy", PassBlend.Premultiplied) }), "Composite");
    /// <summary>
    /// Type codes for SetUniform; they tell it how to read the pointer it is given, so code and
    /// value type must agree.
    /// </summary>
    private const int UniformFloat = 0, UniformVec3 = 2, UniformVec4 = 3, UniformInt = 4;

    private readonly TextureCache _textures;
    private readonly GlPrograms _programs = new();
    private readonly GpuMeshes _meshes = new();
    private readonly RenderTexturePool _pool;
    private readonly Dictionary<TextLabel3D, LabelTexture> _labels = new();
    private readonly List<TextLabel3D> _labelGone = new();
    /// <summary>
    /// Filled once per pass by PrepareLights and uploaded to each program that draws; entries past
    /// the light count are left over from earlier passes.
    /// </summary>
    private readonly Vector4[] _lightPos = new Vector4[Light.MaxLights];
    private readonly Vector4[] _lightDir = new Vector4[Light.MaxLights];
    private readonly Vector4[] _lightCol = new Vector4[Light.MaxLights];
    private readonly Mesh _labelQuad = LabelQuad();
    private uint _white, _black, _grey, _bump;
    private uint _quadVao, _quadVbo;
    /// <summary>
    /// Null until probed; afterwards it holds the answer, a negative one too.
    /// </summary>
    private bool? _halfFloat;
    // Camera targets by size, each freed once a frame went by without it (a model view's element can change size).
    private readonly List<(RenderTexture Target, long Frame)> _targets = new();
    /// <summary>
    /// Part of the screen the current pass covers, in render pixels from the top left.
    /// </summary>
    private PixelRect _viewport;
    /// <summary>
    /// Only a description with the back buffer flag set; it owns no GL objects, and Bind answers it
    /// with the window.
    /// </summary>
    private RenderTexture? _backBuffer;
    private int _screenW, _screenH;

    public SceneRenderer(TextureCache textures)
    {
        _textures = textures;
        // The pool hands out descriptions, while their GL objects are made and freed here, hence
        // the callback.
        _pool = new RenderTexturePool(FreeTarget);
    }

    public GlPrograms Programs => _programs;
    /// <summary>Temporaries out of the pool and not yet given back (zero between frames when effects behave).</summary>
    public int OutstandingTemporaries => _pool.Taken;

    public void Draw(RenderView v, Typography.WindowTextRenderer text, RectF? clip = null)
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        // The stored size starts at zero, so the first pass with a real size comes through here as
        // well.
        if (w != _screenW || h != _screenH) Resized(w, h);
        var scene = Runtime.Current.Scenes.Active;
        if (!ReferenceEquals(scene, _scene))
        {
            // A scene was unloaded: what it left in the pool and on the GPU goes.
            _scene = scene;
            Trim();
        }
        // The 2D shapes still queued must reach the screen before the state changes, or they would
        // be drawn later, over this pass and with its settings.
        Rlgl.DrawRenderBatchActive();
        EnsureDefaults();
        // Has to precede Bind: texture mode switches the framebuffer and viewport, and ending it
        // goes back to the window, which would undo the camera target.
        UpdateLabels(v, text);
        if (w <= 0 || h <= 0) return;
        // Through the camera's own target: it has no multisampling, which software GL pays four times for,
        // and effects read it; without effects it is composited over what the list drew before. A pass narrowed
        // to part of the screen without effects (a model view) draws straight into that part of the window
        // instead, scissored to it: no target, no composite.
        _viewport = Scaled(v, w, h);
        if (_viewport.IsEmpty) return;
        bool effects = v.NeedsTarget;
        // Half floats are worth their memory only if effects read the target. The support test
        // comes last, so a camera without HDR does not set off the probe.
        var format = effects && v.hdr && SupportsHalfFloat ? TargetFormat.RgbaHalf : TargetFormat.Rgba8;
        bool narrowed = _viewport != new PixelRect(0, 0, w, h);
        RenderTexture? target = null;
        // Needs GlCalls because a pass that keeps the colours has to clear depth alone.
        if (!effects && narrowed && GlCalls.Available) DirectInto(v, clip, w, h);
        else
        {
            target = CameraTarget(_viewport.width, _viewport.height, format);
            Bind(target);
            // Without a background the target starts fully transparent, so the composite leaves
            // the earlier drawing visible wherever no item lands.
            Clear(v.clearColor ? v.background : Color.clear);
        }

        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // The world's fronts wind clockwise on screen, GL's counter-clockwise: cull GL's front.
        Rlgl.SetCullFace(CullFront);
        // Row vector order as in System.Numerics: the view applies first, then the projection.
        var viewProjection = v.view * v.projection;
        PrepareLights(v);
        // Starts as true so that the first item sets the state whichever kind it is. For opaque,
        // opaque, transparent, transparent the block below runs at the first, third and fourth
        // item.
        bool blending = true;
        foreach (var item in v.Items)
        {
            if (item.transparent != blending || blending)
            {
                if (item.transparent)
                {
                    // Colour blended as usual, alpha accumulated so the target composites premultiplied.
                    Rlgl.EnableColorBlend();
                    // The factors must be set before the mode that applies them. Two layers of
                    // alpha 0.5 over an empty pixel give 0.5 and then 0.5 + 0.5 * 0.5 = 0.75, the
                    // coverage the composite needs.
                    Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
                    Rlgl.SetBlendMode(BlendMode.CustomSeparate);
                    // Transparent items are still tested against the opaque depth but write none,
                    // so one of them cannot hide another drawn after it.
                    Rlgl.DisableDepthMask();
                }
                else { Rlgl.DisableColorBlend(); Rlgl.EnableDepthMask(); }
                blending = item.transparent;
            }
            // A failing item is logged and the loop goes on, so the remaining items and the state
            // reset below still happen.
            try
            {
                if (item.label != null) DrawLabel(item, viewProjection, v);
                else DrawItem(item, viewProjection, v);
            }
            catch (Exception ex) { Log.Exception(ex, "drawing of '" + item.renderer?.Name + "' failed"); }
        }
        // GL's depth clear obeys this mask: left off after transparent items, it would keep the
        // next pass from clearing its depth.
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);

        _backBuffer ??= new RenderTexture(w, h, TargetFormat.Rgba8, 0, "back buffer", isBackBuffer: true);
        // Three ways to finish: a direct pass is already in the window and only gives up its
        // scissor, effects carry the target to the back buffer, and otherwise the target is laid
        // over it.
        if (target == null) Rlgl.DisableScissorTest();
        else if (effects) ImageEffectChain.Run(v.Effects, target, _backBuffer, this);
        else Blit(target, _backBuffer, Composite, 0);
        Restore(w, h);
    }

    private Scene? _scene;

    private const uint GlDepthBufferBit = 0x100;

    /// <summary>Sets the window up for a pass drawn straight into its part of the screen.</summary>
    private void DirectInto(RenderView v, RectF? clip, int w, int h)
    {
        var vp = _viewport;
        // Edges of the area to draw, from the top left; the clip can only shrink it.
        int x0 = vp.x, y0 = vp.y, x1 = vp.x + vp.width, y1 = vp.y + vp.height;
        if (clip is { } c)
        {
            // The device's clip is in window pixels with the origin at the top left, like the viewport.
            float sx = (float)w / Math.Max(1, v.width), sy = (float)h / Math.Max(1, v.height);
            // Rounds outwards so that partly covered pixels stay in: at twice the window size, a
            // clip from 10.25 to 50.25 becomes 20 to 101.
            x0 = Math.Max(x0, (int)MathF.Floor(c.xMin * sx)); y0 = Math.Max(y0, (int)MathF.Floor(c.yMin * sy));
            x1 = Math.Min(x1, (int)MathF.Ceiling(c.xMax * sx)); y1 = Math.Min(y1, (int)MathF.Ceiling(c.yMax * sy));
        }
        Rlgl.DisableFramebuffer();
        // GL counts rows from the bottom: in a height of 600, a part at y 100 that is 200 high
        // starts at 600 - 100 - 200 = 300.
        Rlgl.Viewport(vp.x, h - vp.y - vp.height, vp.width, vp.height);
        // Comes before the clear, which the scissor limits too; the rest of the window keeps its
        // pixels.
        Rlgl.EnableScissorTest();
        // A clip outside the viewport leaves the edges crossed, and the size is then held at zero.
        Rlgl.Scissor(x0, h - y1, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        if (v.clearColor) Clear(v.background);
        else GlCalls.Clear(GlDepthBufferBit);
    }

    /// <summary>The view's screen part in render pixels (the render size can differ from the window's).</summary>
    private static PixelRect Scaled(RenderView v, int w, int h)
    {
        var r = v.viewport;
        // A view without a size, or one that fills it, takes the whole screen and avoids rounding.
        if (v.width <= 0 || v.height <= 0 || (r.x == 0 && r.y == 0 && r.width == v.width && r.height == v.height)) return new PixelRect(0, 0, w, h);
        float sx = (float)w / v.width, sy = (float)h / v.height;
        // Rounds edges instead of sizes so that neighbours meet. With 100 view pixels on 150
        // render pixels, a part from 0 to 25 ends at 38, and the next, from 25 to 50, covers 38 to
        // 75.
        int x0 = Math.Clamp((int)MathF.Round(r.x * sx), 0, w), y0 = Math.Clamp((int)MathF.Round(r.y * sy), 0, h);
        int x1 = Math.Clamp((int)MathF.Round((r.x + r.width) * sx), 0, w), y1 = Math.Clamp((int)MathF.Round((r.y + r.height) * sy), 0, h);
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// Finds or describes the target of a pass and drops stale ones on the way; Bind makes the GL
    /// objects of a new one. Passes of equal size and format share a target within a frame, which
    /// works because each clears it before drawing.
    /// </summary>
    private RenderTexture CameraTarget(int width, int height, TargetFormat format)
    {
        long frame = Runtime.Current.FrameCount;
        RenderTexture? found = null;
        // Runs backwards so that removing an entry does not shift those still to be visited.
        for (int i = _targets.Count - 1; i >= 0; i--)
        {
            var (t, used) = _targets[i];
            // One last used in frame 9 is kept during frame 10 and freed in frame 11, at the next
            // call that walks the list.
            if (found == null && t.width == width && t.height == height && t.format == format) { found = t; _targets[i] = (t, frame); }
            else if (used < frame - 1) { FreeTarget(t); _targets.RemoveAt(i); }
        }
        if (found != null) return found;
        found = new RenderTexture(width, height, format, 24, "camera target");
        _targets.Add((found, frame));
        return found;
    }

    private void FreeTargets()
    {
        foreach (var (t, _) in _targets) FreeTarget(t);
        _targets.Clear();
    }

    /// <summary>Frees what scenes left behind (called when the active scene changes).</summary>
    public void Trim()
    {
        _pool.Trim();
        FreeTargets();
        _meshes.Collect();
    }

    /// <summary>
    /// Pooled and camera targets follow the screen size, so they are dropped and made again on
    /// demand. A window without an area has no back buffer.
    /// </summary>
    private void Resized(int w, int h)
    {
        _screenW = w; _screenH = h;
        _pool.Trim();
        FreeTargets();
        _backBuffer = w > 0 && h > 0 ? new RenderTexture(w, h, TargetFormat.Rgba8, 0, "back buffer", isBackBuffer: true) : null;
    }

    /// <summary>
    /// Clears colour and depth of whatever framebuffer is bound, so Bind or DirectInto has to
    /// choose it first.
    /// </summary>
    private static void Clear(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        Rlgl.ClearColor(r, g, b, a);
        Rlgl.ClearScreenBuffers();
    }

    /// <summary>
    /// Leaves what Raylib's batch expects: no vertex array or program of ours, texture slot 0
    /// active, and the whole window as destination.
    /// </summary>
    private void Restore(int w, int h)
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, w, h);
    }

    /// <summary>
    /// Packs each light into three vectors, using the fourth component for the type, the cone's
    /// cosine and the range. The light count must not exceed Light.MaxLights, the length of the
    /// arrays.
    /// </summary>
    private void PrepareLights(RenderView v)
    {
        for (int i = 0; i < v.lightCount; i++)
        {
            var l = v.Lights[i];
            _lightPos[i] = new Vector4(l.position, (int)l.type);
            _lightDir[i] = new Vector4(l.direction, l.cosHalfAngle);
            _lightCol[i] = new Vector4(l.color, l.range);
        }
    }

    private void DrawItem(in RenderItem item, in Matrix4x4 viewProjection, RenderView v)
    {
        // Material and mesh are required for an item without a label.
        var mat = item.material!;
        var gpu = _meshes.Get(item.mesh!, item.submesh, item.skin);
        if (gpu == null) return;
        var shader = mat.shader;
        var program = _programs.Mesh(shader.passes[0].fragment);
        // Must come before the uniforms, which GL writes to the active program.
        Rlgl.EnableShader(program.Id);
        SetMatrices(program, item.model, viewProjection);
        SetLights(program, v);
        // The number of texture slots taken, needed at the end to release them.
        int slot = SetProperties(program, shader, mat, item.block, null);
        var keywords = shader.keywords;
        // Keywords are int uniforms set to 0 or 1, not separate program variants. Both values are
        // written because a program keeps its uniforms from the previous material.
        for (int i = 0; i < keywords.Count; i++) SetInt(program, KeywordUniform(keywords[i]), mat.IsKeywordEnabled(keywords[i]) ? 1 : 0);
        Rlgl.EnableVertexArray(gpu.Vao);
        // The null offset means the start of the index buffer that belongs to the bound vertex
        // array.
        Rlgl.DrawVertexArrayElements(0, gpu.IndexCount, null);
        Rlgl.DisableVertexArray();
        UnbindTextures(slot);
    }

    private void SetMatrices(GlProgram program, Matrix4x4 model, Matrix4x4 viewProjection)
    {
        // Normals need the transposed inverse to stay perpendicular under uneven scaling. With x
        // scaled by 2, the normal (1,1,0) becomes (0.5,1,0) and the surface direction (1,-1,0)
        // becomes (2,-1,0); their product is still zero.
        Matrix4x4.Invert(model, out var inv);
        SetMatrix(program, "u_model", model);
        SetMatrix(program, "u_normalMatrix", Matrix4x4.Transpose(inv));
        SetMatrix(program, "u_viewProjection", viewProjection);
    }

    private void SetLights(GlProgram program, RenderView v)
    {
        // Sent even when zero, ahead of the early return: the program would otherwise keep the
        // count of an earlier pass.
        SetInt(program, "u_lightCount", v.lightCount);
        var amb = new Vector3(v.ambient.r, v.ambient.g, v.ambient.b);
        int loc = program.Location("u_ambient");
        if (loc >= 0) Rlgl.SetUniform(loc, &amb, UniformVec3, 1);
        if (v.lightCount == 0) return;
        fixed (Vector4* p = _lightPos) { loc = program.Location("u_lightPosition"); if (loc >= 0) Rlgl.SetUniform(loc, p, UniformVec4, v.lightCount); }
        fixed (Vector4* p = _lightDir) { loc = program.Location("u_lightDirection"); if (loc >= 0) Rlgl.SetUniform(loc, p, UniformVec4, v.lightCount); }
        fixed (Vector4* p = _lightCol) { loc = program.Location("u_lightColor"); if (loc >= 0) Rlgl.SetUniform(loc, p, UniformVec4, v.lightCount); }
    }

    /// <summary>Every declared property: the block's value, else the material's, else the declared default. Returns the texture slots used.</summary>
    private int SetProperties(GlProgram program, Shader shader, Material mat, PropertyOverrides? block, RenderTexture? mainTex)
    {
        int slot = 0;
        var properties = shader.properties;
        for (int i = 0; i < properties.Count; i++)
        {
            var p = properties[i];
            int loc = program.Location(p.uniformName);
            // A property the program does not use takes no texture slot either.
            if (loc < 0) continue;
            switch (p.type)
            {
                case ShaderPropertyType.Color:
                case ShaderPropertyType.Vector:
                {
                    var value = block != null && block.HasVector(p.id) ? block.GetVector(p.id) : mat.GetVector(p.id);
                    Rlgl.SetUniform(loc, &value, UniformVec4, 1);
                    break;
                }
                case ShaderPropertyType.Float:
                {
                    float value = block != null && block.HasFloat(p.id) ? block.GetFloat(p.id) : mat.GetFloat(p.id);
                    Rlgl.SetUniform(loc, &value, UniformFloat, 1);
                    break;
                }
                case ShaderPropertyType.Texture:
                {
                    uint id;
                    // In a Blit the source picture takes the place of _MainTex, whatever the
                    // material holds. Otherwise the order is block texture, material texture,
                    // material render texture and then the declared default.
                    if (mainTex != null && p.name == "_MainTex") id = ColorTexture(mainTex);
                    else if (block != null && block.HasTexture(p.id) && block.GetTexture(p.id) is { } bt) id = _textures.Get(bt).Id;
                    else if (mat.GetTexture(p.id) is { } t) id = _textures.Get(t).Id;
                    else if (mat.GetRenderTexture(p.id) is { } rt) id = ColorTexture(rt);
                    else id = Default(p.defaultTexture);
                    Rlgl.ActiveTextureSlot(slot);
                    Rlgl.EnableTexture(id);
                    int s = slot;
                    // A sampler uniform receives the slot number, not the texture id.
                    Rlgl.SetUniform(loc, &s, UniformInt, 1);
                    slot++;
                    break;
                }
            }
        }
        // With two textures bound, slots 0 and 1 are taken and 2 is returned, which is also the
        // next free slot.
        return slot;
    }

    private readonly Dictionary<string, string> _keywordUniforms = new(StringComparer.Ordinal);

    /// <summary>"_Emission" is the int uniform "u_kw_Emission" (names made once).</summary>
    private string KeywordUniform(string keyword)
    {
        if (!_keywordUniforms.TryGetValue(keyword, out var name)) _keywordUniforms[keyword] = name = "u_kw" + keyword;
        return name;
    }

    private static void UnbindTextures(int slots)
    {
        // Counts down so that slot 0 is the active one at the end.
        for (int i = slots - 1; i >= 0; i--) { Rlgl.ActiveTextureSlot(i); Rlgl.DisableTexture(); }
    }

    private static void SetMatrix(GlProgram program, string name, Matrix4x4 m)
    {
        int loc = program.Location(name);
        if (loc >= 0) Rlgl.SetUniformMatrix(loc, m);
    }

    private static void SetInt(GlProgram program, string name, int value)
    {
        int loc = program.Location(name);
        if (loc >= 0) Rlgl.SetUniform(loc, &value, UniformInt, 1);
    }

    // Labels

    private sealed class LabelTexture
    {
        /// <summary>
        /// Text, FontPath and Size record what the texture was drawn for; UpdateLabels draws it
        /// again when one differs. Colour is not among them, since the text is drawn white and
        /// tinted in DrawLabel.
        /// </summary>
        public string Text = "";
        public string? FontPath;
        public float Size;
        public RenderTexture2D Target;
        public int Width, Height;
        public readonly Material Material = new(BuiltinShaders.UnlitTransparent, "label");
    }

    /// <summary>
    /// Renders the text of each label in the view into a texture of its own, only when it changed,
    /// and frees those of labels that no longer live. Labels outside this view keep theirs.
    /// </summary>
    private void UpdateLabels(RenderView v, Typography.WindowTextRenderer text)
    {
        foreach (var item in v.Items)
        {
            var l = item.label;
            if (l == null) continue;
            if (!_labels.TryGetValue(l, out var lt)) _labels[l] = lt = new LabelTexture();
            if (lt.Text == l.text && lt.FontPath == l.font?.Path && lt.Size == l.fontSize && lt.Target.Id != 0) continue;
            if (lt.Target.Id != 0) Raylib.UnloadRenderTexture(lt.Target);
            lt.Text = l.text; lt.FontPath = l.font?.Path; lt.Size = l.fontSize;
            float width;
            try
            {
                var metrics = FontLibrary.Get(l.font);
                float scale = metrics.Scale(l.fontSize);
                width = 0;
                // Adds up the advances of the characters; the texture and the text rectangle are
                // both sized from this sum.
                foreach (char ch in l.text) width += metrics.AdvanceUnits(ch) * scale;
            }
            catch (Exception ex) { Log.Error("3D label '{0}' cannot measure its text: {1}", l.Name, ex.Message); width = l.text.Length * l.fontSize * 0.6f; }
            // The four extra pixels are a margin of two on each side, matching the rectangle's x
            // of 2 below. An empty text still gets a small texture.
            lt.Width = Math.Max(1, (int)MathF.Ceiling(width) + 4);
            // At size 20 the texture is 26 high and the text starts at 3, leaving 3 below it.
            lt.Height = Math.Max(1, (int)MathF.Ceiling(l.fontSize * 1.3f));
            lt.Target = Raylib.LoadRenderTexture(lt.Width, lt.Height);
            Raylib.SetTextureFilter(lt.Target.Texture, TextureFilter.Bilinear);
            Raylib.BeginTextureMode(lt.Target);
            // White with zero alpha rather than black, so that filtering between a glyph and the
            // empty area does not darken the edges.
            Raylib.ClearBackground(new Raylib_cs.Color(255, 255, 255, 0));
            var cmd = new DrawCommand { Op = DrawOp.Text, Text = l.text, Font = l.font, FontSize = l.fontSize, Color = Color.white, Rect = new RectF(2, l.fontSize * 0.15f, width, l.fontSize) };
            text.Draw(cmd);
            Raylib.EndTextureMode();
        }
        // Labels that are gone give their textures back.
        _labelGone.Clear();
        // Gathered first and removed afterwards, so the dictionary does not change while its keys
        // are walked.
        foreach (var l in _labels.Keys) if (!l.IsAlive()) _labelGone.Add(l);
        foreach (var l in _labelGone) { Raylib.UnloadRenderTexture(_labels[l].Target); _labels.Remove(l); }
    }

    private void DrawLabel(in RenderItem item, in Matrix4x4 viewProjection, RenderView v)
    {
        var l = item.label!;
        if (!_labels.TryGetValue(l, out var lt) || lt.Target.Id == 0) return;
        // Pixels per world unit, with 100 in place of zero or less, which would break the
        // division.
        float ppu = l.pixelsPerUnit <= 0 ? 100 : l.pixelsPerUnit;
        float w = lt.Width / ppu, h = lt.Height / ppu;
        var anchor = Anchor(l.alignment);
        // The unit quad is scaled to world size, moved so that its anchor lies at the origin and
        // then placed by the item. A centred texture of 200 by 50 pixels at 100 per unit is 2 by
        // 0.5 and moves by (-1, -0.25).
        var model = Matrix4x4.CreateScale(w, h, 1) * Matrix4x4.CreateTranslation(-anchor.X * w, -anchor.Y * h, 0) * item.model;
        var gpu = _meshes.Get(_labelQuad, 0, null);
        if (gpu == null) return;
        var program = _programs.Mesh("unlit");
        Rlgl.EnableShader(program.Id);
        SetMatrices(program, model, viewProjection);
        // Render textures are stored bottom row first.
        var st = new Vector4(1, -1, 0, 1);
        var color = new Vector4(l.color.r, l.color.g, l.color.b, l.color.a);
        int loc = program.Location("_MainTex_ST"); if (loc >= 0) Rlgl.SetUniform(loc, &st, UniformVec4, 1);
        loc = program.Location("_Color"); if (loc >= 0) Rlgl.SetUniform(loc, &color, UniformVec4, 1);
        loc = program.Location("_MainTex");
        Rlgl.ActiveTextureSlot(0);
        // Bound by hand, as the texture belongs to the label and not to a material.
        Rlgl.EnableTexture(lt.Target.Texture.Id);
        int s = 0;
        if (loc >= 0) Rlgl.SetUniform(loc, &s, UniformInt, 1);
        // Both faces: a label turned away still reads (mirrored) rather than vanishing.
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableVertexArray(gpu.Vao);
        Rlgl.DrawVertexArrayElements(0, gpu.IndexCount, null);
        Rlgl.DisableVertexArray();
        // The items that follow rely on the culling set up in Draw.
        Rlgl.EnableBackfaceCulling();
        UnbindTextures(1);
    }

    /// <summary>
    /// The point of the unit quad that sits on the label's origin, as a fraction from the lower
    /// left; y points up, so upper is 1. Values not listed are centred.
    /// </summary>
    private static Vector2 Anchor(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft => new(0, 1), TextAnchor.UpperCenter => new(0.5f, 1), TextAnchor.UpperRight => new(1, 1),
        TextAnchor.MiddleLeft => new(0, 0.5f), TextAnchor.MiddleRight => new(1, 0.5f),
        TextAnchor.LowerLeft => new(0, 0), TextAnchor.LowerCenter => new(0.5f, 0), TextAnchor.LowerRight => new(1, 0),
        _ => new(0.5f, 0.5f),
    };

    private static Mesh LabelQuad()
    {
        // A unit quad in the xy plane from (0,0) to (1,1), front towards -z.
        var m = new Mesh("label quad")
        {
            vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 1, 0), new Vector3(1, 0, 0) },
            normals = new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ },
            uv = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) },
        };
        // Seen from -z the corners run clockwise, the winding Draw treats as the front.
        m.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 }, 0);
        return m;
    }

    // Effects device

    public bool SupportsHalfFloat => _halfFloat ??= ProbeHalfFloat();

    /// <summary>
    /// Makes a tiny target for real, since only a complete framebuffer proves the format can be
    /// drawn into.
    /// </summary>
    private bool ProbeHalfFloat()
    {
        var probe = new RenderTexture(4, 4, TargetFormat.RgbaHalf, 0, "probe");
        bool ok = MakeTarget(probe);
        FreeTarget(probe);
        if (!ok) Log.Info("16-bit float render targets are not available; the camera renders into 8-bit targets");
        return ok;
    }

    public RenderTexture GetTemporary(int width, int height, int depthBits, TargetFormat format)
        => _pool.Get(Math.Max(1, width), Math.Max(1, height), depthBits, format);

    public void ReleaseTemporary(RenderTexture texture) => _pool.Release(texture);

    public void Blit(RenderTexture source, RenderTexture destination, Material material, int pass)
    {
        // A wrong pass number draws nothing and leaves the destination as it was.
        if (pass < 0 || pass >= material.shader.passCount) { Log.Error("Shader '{0}' has no pass {1}", material.shader.Name, pass); return; }
        // First, because a destination used for the first time gets its framebuffer and texture
        // made here.
        Bind(destination);
        // Blend changes flush raylib's batch, which rebinds its own program: set them before ours.
        switch (material.shader.passes[pass].blend)
        {
            case PassBlend.Replace: Rlgl.DisableColorBlend(); break;
            case PassBlend.Additive: Rlgl.EnableColorBlend(); Rlgl.SetBlendMode(BlendMode.AddColors); break;
            case PassBlend.Premultiplied: Rlgl.EnableColorBlend(); Rlgl.SetBlendMode(BlendMode.AlphaPremultiply); break;
            default: Rlgl.EnableColorBlend(); Rlgl.SetBlendMode(BlendMode.Alpha); break;
        }
        var program = _programs.Blit(material.shader.passes[pass].fragment);
        Rlgl.EnableShader(program.Id);
        var texel = source.texelSize;
        int loc = program.Location("_MainTex_TexelSize");
        if (loc >= 0) Rlgl.SetUniform(loc, &texel, UniformVec4, 1);
        int slots = SetProperties(program, material.shader, material, null, source);
        // A shader that declares _MainTex had the source bound by SetProperties; for others it
        // goes into the next free slot.
        if (!material.shader.HasProperty(Shader.PropertyToID("_MainTex")))
        {
            loc = program.Location("_MainTex");
            Rlgl.ActiveTextureSlot(slots);
            Rlgl.EnableTexture(ColorTexture(source));
            int s = slots;
            if (loc >= 0) Rlgl.SetUniform(loc, &s, UniformInt, 1);
            slots++;
        }
        DrawQuad();
        // Back to the ordinary alpha blending, whichever mode the pass used.
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        UnbindTextures(slots);
    }

    private void Bind(RenderTexture rt)
    {
        if (rt.isBackBuffer)
        {
            // The pass's part of the screen, in GL's bottom-left window coordinates.
            Rlgl.DisableFramebuffer();
            Rlgl.Viewport(_viewport.x, _screenH - _viewport.y - _viewport.height, _viewport.width, _viewport.height);
            return;
        }
        // GL objects are made at the first use as a destination. After a failure the handle stays
        // empty, so the next Bind tries again.
        if (rt.DeviceHandle is not GpuTarget && !MakeTarget(rt))
            Log.Error("Render target {0}x{1} could not be made", rt.width, rt.height);
        if (rt.DeviceHandle is GpuTarget g) Rlgl.EnableFramebuffer(g.Fbo);
        Rlgl.Viewport(0, 0, rt.width, rt.height);
    }

    private sealed class GpuTarget { public uint Fbo, Color, Depth; }

    /// <summary>
    /// Gives 0, no texture, for a target that has not been bound as a destination yet.
    /// </summary>
    private static uint ColorTexture(RenderTexture rt) => rt.DeviceHandle is GpuTarget g ? g.Color : 0;

    private bool MakeTarget(RenderTexture rt)
    {
        var g = new GpuTarget { Fbo = Rlgl.LoadFramebuffer() };
        var pf = rt.format == TargetFormat.RgbaHalf ? PixelFormat.UncompressedR16G16B16A16 : PixelFormat.UncompressedR8G8B8A8;
        g.Color = Rlgl.LoadTexture(null, rt.width, rt.height, pf, 1);
        // The handle is assigned only at the end, so a failed attempt frees its pieces and leaves
        // the render texture without one.
        if (g.Fbo == 0 || g.Color == 0) { Free(g); return false; }
        Rlgl.TextureParameters(g.Color, TexMag, Linear);
        Rlgl.TextureParameters(g.Color, TexMin, Linear);
        // Clamped so that effects sampling past an edge repeat the border pixel instead of
        // wrapping to the other side.
        Rlgl.TextureParameters(g.Color, WrapS, Clamp);
        Rlgl.TextureParameters(g.Color, WrapT, Clamp);
        Rlgl.FramebufferAttach(g.Fbo, g.Color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (rt.depthBits > 0)
        {
            // Made as a renderbuffer: it serves the depth test but cannot be read as a texture.
            g.Depth = Rlgl.LoadTextureDepth(rt.width, rt.height, true);
            Rlgl.FramebufferAttach(g.Fbo, g.Depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        }
        if (!Rlgl.FramebufferComplete(g.Fbo)) { Free(g); return false; }
        rt.DeviceHandle = g;
        return true;
    }

    private void FreeTarget(RenderTexture rt)
    {
        if (rt.DeviceHandle is GpuTarget g) Free(g);
        rt.DeviceHandle = null;
    }

    private static void Free(GpuTarget g)
    {
        if (g.Color != 0) Rlgl.UnloadTexture(g.Color);
        // Raylib deletes the attached depth buffer along with the framebuffer, which is why Depth
        // has no call of its own.
        if (g.Fbo != 0) Rlgl.UnloadFramebuffer(g.Fbo);
        g.Fbo = g.Color = g.Depth = 0;
    }

    private void DrawQuad()
    {
        // Made at the first use and kept until Dispose.
        if (_quadVao == 0)
        {
            // Two triangles covering clip space, uv (0,0) at the bottom-left like GL's rows.
            float[] quad = { -1, -1, 0, 0, 1, -1, 1, 0, 1, 1, 1, 1, -1, -1, 0, 0, 1, 1, 1, 1, -1, 1, 0, 1 };
            _quadVao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(_quadVao);
            fixed (float* p = quad) _quadVbo = Rlgl.LoadVertexBuffer(p, quad.Length * 4, false);
            // A vertex is four floats, 16 bytes: the position at offset 0 and the uv at 8.
            Rlgl.SetVertexAttribute(0, 2, GlFloat, false, 16, 0);
            Rlgl.EnableVertexAttribute(0);
            Rlgl.SetVertexAttribute(1, 2, GlFloat, false, 16, 8);
            Rlgl.EnableVertexAttribute(1);
        }
        // Both would get in the way of a full-size quad. They stay off afterwards, so a caller
        // that needs them has to enable them again.
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableVertexArray(_quadVao);
        Rlgl.DrawVertexArray(0, 6);
        Rlgl.DisableVertexArray();
    }

    private void EnsureDefaults()
    {
        // The white texture stands for the whole set, which is made together.
        if (_white != 0) return;
        _white = Solid(255, 255, 255, 255);
        _black = Solid(0, 0, 0, 255);
        _grey = Solid(128, 128, 128, 255);
        // A flat normal map: 128 is about half of 255, so read as 2c - 1 it gives roughly (0, 0,
        // 1).
        _bump = Solid(128, 128, 255, 255);
    }

    private static uint Solid(byte r, byte g, byte b, byte a)
    {
        byte* px = stackalloc byte[4] { r, g, b, a };
        return Rlgl.LoadTexture(px, 1, 1, PixelFormat.UncompressedR8G8B8A8, 1);
    }

    /// <summary>
    /// Unknown names give white, which leaves a colour multiplied by it unchanged.
    /// </summary>
    private uint Default(string name) => name switch { "black" => _black, "grey" or "gray" => _grey, "bump" => _bump, _ => _white };

    public void Dispose()
    {
        // The GL context must still exist here, as everything below deletes GL objects.
        _pool.Trim();
        FreeTargets();
        foreach (var l in _labels.Values) if (l.Target.Id != 0) Raylib.UnloadRenderTexture(l.Target);
        _labels.Clear();
        _meshes.Dispose();
        _programs.Dispose();
        foreach (var t in new[] { _white, _black, _grey, _bump }) if (t != 0) Rlgl.UnloadTexture(t);
        if (_quadVao != 0) { Rlgl.UnloadVertexArray(_quadVao); Rlgl.UnloadVertexBuffer(_quadVbo); }
    }
}
