using Tapforge.Engine.Core;
using Tapforge.Engine.Rendering;
using static Raylib_cs.Raylib;
using NativeShader = Raylib_cs.Shader;

namespace Tapforge.Raylib;

/// <summary>One compiled GLSL program with the locations of its uniforms, looked up once each.</summary>
internal sealed unsafe class GpuShader : IDisposable
{
    private readonly Dictionary<int, int> _propertyLocations = new();

    private GpuShader(string name, NativeShader native, int sourceVersion)
    {
        Name = name;
        Native = native;
        SourceVersion = sourceVersion;
        LocColor = GetShaderLocation(native, "u_color");
        LocTiling = GetShaderLocation(native, "u_tiling");
        LocLightDir = GetShaderLocation(native, "u_lightDir");
        LocLightColor = GetShaderLocation(native, "u_lightColor");
        LocAmbient = GetShaderLocation(native, "u_ambient");
        LocTime = GetShaderLocation(native, "u_time");
        LocEmission = GetShaderLocation(native, ShaderProperty.EmissionColor);
        LocCameraPos = GetShaderLocation(native, "u_cameraPos");
        LocCameraDir = GetShaderLocation(native, "u_cameraDir");
        LocViewProj = GetShaderLocation(native, "u_viewProj");
        LocDepthTexture = GetShaderLocation(native, "u_depthTexture");
        LocDepthParams = GetShaderLocation(native, "u_depthParams");
        LocTileIndices = GetShaderLocation(native, "u_tileIndices");
        LocTileCount = GetShaderLocation(native, "u_tileCount");
    }

    public string Name { get; }

    /// <summary>Camera-pass stamp when the per-pass uniforms (light, time, camera) were last set.</summary>
    public long LastFrame = -1;

    /// <summary>Values last sent to u_color, u_tiling and the emission uniform: equal values are not sent again.</summary>
    public System.Numerics.Vector4 LastColor = new(float.NaN);
    public System.Numerics.Vector4 LastTiling = new(float.NaN);
    public System.Numerics.Vector4 LastEmission = new(float.NaN);

    public NativeShader Native { get; }

    public int SourceVersion { get; }

    public int LocColor { get; }

    public int LocTiling { get; }

    public int LocLightDir { get; }

    public int LocLightColor { get; }

    public int LocAmbient { get; }

    public int LocTime { get; }

    public int LocEmission { get; }

    /// <summary>Camera uniforms, set once per camera pass: position, forward (w = 1 when orthographic), view-projection.</summary>
    public int LocCameraPos { get; }

    public int LocCameraDir { get; }

    public int LocViewProj { get; }

    /// <summary>The drawing camera's depth texture and (near, far, 1 / width, 1 / height); far is 0 without one.</summary>
    public int LocDepthTexture { get; }

    public int LocDepthParams { get; }

    /// <summary>A field tile's particle list and its length (negative: read every particle).</summary>
    public int LocTileIndices { get; }

    public int LocTileCount { get; }

    /// <summary>Compiles a program; null (with a log line) when it does not compile.</summary>
    public static GpuShader? Compile(string name, string vertex, string fragment, int sourceVersion)
    {
        var native = LoadShaderFromMemory(vertex, fragment);
        if (native.Id == 0 || native.Id == Raylib_cs.Rlgl.GetShaderIdDefault())
        {
            Log.Error("Shader \"" + name + "\" did not compile; its materials are drawn with the default shader.");
            if (native.Id != 0 && native.Id != Raylib_cs.Rlgl.GetShaderIdDefault()) UnloadShader(native);
            return null;
        }
        return new GpuShader(name, native, sourceVersion);
    }

    /// <summary>Location of a material property's uniform (by its name), -1 when the program has none.</summary>
    public int LocationOf(int propertyId)
    {
        if (_propertyLocations.TryGetValue(propertyId, out var loc)) return loc;
        var name = ShaderProperty.NameOf(propertyId);
        loc = string.IsNullOrEmpty(name) ? -1 : GetShaderLocation(Native, name);
        _propertyLocations[propertyId] = loc;
        return loc;
    }

    public void Dispose() => UnloadShader(Native);
}
