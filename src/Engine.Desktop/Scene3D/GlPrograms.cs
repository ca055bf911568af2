/*
 * Builds GLSL programs on demand and keeps them by their pair of vertex and fragment names. Mesh
 * and Blit ask Get, which gathers the two texts through Source, compiles and links them in Build
 * and stores the outcome, failures included. What comes back is a GlProgram, which looks up
 * uniform locations by name and remembers them. The GL context has to be current whenever a
 * program is first requested, a new uniform is looked up or Dispose runs.
 */
using System.Text;
using Raylib_cs;

namespace LetterTrail.Engine.Desktop.Scene3D;

/// <summary>A linked program and the uniform locations looked up so far.</summary>
internal sealed class GlProgram
{
    /// <summary>
    /// Holds -1 too, for a uniform the program lacks or does not use, so that GL is asked once per
    /// name.
    /// </summary>
    private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);

    public GlProgram(uint id, string name) { Id = id; Name = name; }

    public uint Id { get; }
    public string Name { get; }

    public unsafe int Location(string uniform)
    {
        if (_locations.TryGetValue(uniform, out int loc)) return loc;
        // GL expects a C string, hence the added zero byte.
        var bytes = Encoding.ASCII.GetBytes(uniform + "\0");
        fixed (byte* p = bytes) loc = Rlgl.GetLocationUniform(Id, (sbyte*)p);
        _locations[uniform] = loc;
        return loc;
    }
}

/// <summary>
/// GLSL programs from content/shaders, compiled once on the window's thread. A source that is missing
/// or does not compile is logged once and replaced by the fallback program, so a broken shader shows as
/// plain geometry instead of stopping the game.
/// </summary>
internal sealed class GlPrograms : IDisposable
{
    /// <summary>
    /// A null value marks a pair that failed to build; Get returns it without trying again.
    /// </summary>
    private readonly Dictionary<(string vs, string fs), GlProgram?> _programs = new();
    private readonly string? _folder = FindFolder();
    private GlProgram? _fallback;

    /// <summary>Sources compiled instead of the files (tests of the failure path).</summary>
    public Dictionary<string, string> Overrides { get; } = new(StringComparer.Ordinal);

    public GlProgram Mesh(string fragment) => Get("mesh", fragment) ?? Fallback;
    /// <summary>
    /// A broken effect first becomes a plain copy, so the picture still gets through.
    /// </summary>
    public GlProgram Blit(string fragment) => Get("blit", fragment) ?? Get("blit", "copy") ?? Fallback;

    /// <summary>
    /// Tries the fallback file of the shaders folder before the text built in below, and keeps
    /// whichever compiles first.
    /// </summary>
    public GlProgram Fallback => _fallback ??= Get("mesh", "fallback") ?? Build(FallbackVertex, FallbackFragment, "built-in fallback")
        ?? throw new InvalidOperationException("the GL context cannot compile even the fallback shader");

    private GlProgram? Get(string vs, string fs)
    {
        if (_programs.TryGetValue((vs, fs), out var p)) return p;
        // Both texts are read before either is checked, so two missing files are both logged.
        string? vsCode = Source(vs + ".vs"), fsCode = Source(fs + ".fs");
        p = vsCode == null || fsCode == null ? null : Build(vsCode, fsCode, vs + "+" + fs);
        if (p == null) Log.Error("Shader '{0}' could not be built; drawing with the fallback", fs);
        // Stored even when null: otherwise a broken shader would be read, compiled and logged
        // again at every draw. An entry put into Overrides after this point no longer affects the
        // pair.
        _programs[(vs, fs)] = p;
        return p;
    }

    private string? Source(string file) => Source(file, 0);

    // A line `#include "NAME"` is replaced by the file NAME of the same folder (passes share their helpers).
    private string? Source(string file, int depth)
    {
        string? code;
        // An override wins over the file and works without a shaders folder.
        if (!Overrides.TryGetValue(file, out code))
        {
            if (_folder == null) { Log.Error("No content/shaders folder was found for '{0}'", file); return null; }
            string path = Path.Combine(_folder, file);
            try { code = File.ReadAllText(path); }
            catch (Exception ex) { Log.Error("Shader source {0} could not be read: {1}", path, ex.Message); return null; }
        }
        if (!code.Contains("#include", StringComparison.Ordinal)) return code;
        var text = new StringBuilder(code.Length);
        foreach (string line in code.Split('\n'))
        {
            string trimmed = line.Trim();
            // Lines of another form, such as an include in angle brackets, go through unchanged.
            // Trimming also drops the \r of Windows line ends before the closing quote is tested.
            if (!trimmed.StartsWith("#include \"", StringComparison.Ordinal) || !trimmed.EndsWith('"')) { text.Append(line).Append('\n'); continue; }
            string name = trimmed["#include \"".Length..^1];
            // The requested file has depth 0 and includes are followed down to depth 5, where a
            // further one is refused; this ends a file that includes itself.
            if (depth > 4 || name.Length == 0 || name.IndexOfAny(['/', '\\']) >= 0 || name.StartsWith('.'))
            {
                Log.Error("Shader source {0} includes '{1}', which is not a file of the shaders folder", file, name);
                return null;
            }
            // One unreadable include fails the whole source, since the rest would not compile
            // without its helpers.
            if (Source(name, depth + 1) is not string included) return null;
            text.Append(included).Append('\n');
        }
        return text.ToString();
    }

    private static unsafe GlProgram? Build(string vsCode, string fsCode, string name)
    {
        uint vs = Compile(vsCode, 0x8B31), fs = Compile(fsCode, 0x8B30);
        if (vs == 0 || fs == 0) return null;
        // Linking gives 0 on failure, which becomes null here and leads the callers to their
        // fallback.
        uint id = Rlgl.LoadShaderProgram(vs, fs);
        return id == 0 ? null : new GlProgram(id, name);
    }

    private static unsafe uint Compile(string code, int type)
    {
        var bytes = Encoding.UTF8.GetBytes(code + "\0");
        fixed (byte* p = bytes) return Rlgl.CompileShader((sbyte*)p, type);
    }

    private static string? FindFolder()
    {
        string? overridden = Environment.GetEnvironmentVariable("LETTERTRAIL_CONTENT_DIR");
        // A folder named by the variable counts only if it has a shaders subfolder; otherwise the
        // search goes on below.
        if (!string.IsNullOrEmpty(overridden) && Directory.Exists(Path.Combine(overridden, "shaders"))) return Path.Combine(overridden, "shaders");
        // Walks from the program's folder up to the root, then from the working directory, so a
        // build output deep inside the source tree finds the content folder above it.
        foreach (var start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "content", "shaders");
                if (Directory.Exists(candidate)) return candidate;
            }
        return null;
    }

    /// <summary>
    /// Locations 0 and 1 must match the attributes set in GpuMeshes.Build, and the uniform names
    /// those in SceneRenderer.SetMatrices. Vectors stand left of the matrices, so the model matrix
    /// applies first.
    /// </summary>
    private const string FallbackVertex = "#version 330\nlayout(location = 0) in vec3 vertexPosition;\nlayout(location = 1) in vec3 vertexNormal;\nuniform mat4 u_model;\nuniform mat4 u_normalMatrix;\nuniform mat4 u_viewProjection;\nout vec3 v_normal;\nvoid main() { v_normal = (vec4(vertexNormal, 0.0) * u_normalMatrix).xyz; gl_Position = vec4(vertexPosition, 1.0) * u_model * u_viewProjection; }\n";
    /// <summary>
    /// Ignores the scene's lights: brightness runs from 0.45 for faces turned away to 1.0 for faces
    /// towards the fixed direction.
    /// </summary>
    private const string FallbackFragment = "#version 330\nin vec3 v_normal;\nuniform vec4 _Color;\nout vec4 fragColor;\nvoid main() { float l = 0.45 + 0.55 * max(dot(normalize(v_normal), normalize(vec3(0.3, 1.0, -0.4))), 0.0); fragColor = vec4(vec3(0.7) * _Color.rgb * l, 1.0); }\n";

    public void Dispose()
    {
        foreach (var p in _programs.Values) if (p != null) Rlgl.UnloadShaderProgram(p.Id);
        _programs.Clear();
    }
}
