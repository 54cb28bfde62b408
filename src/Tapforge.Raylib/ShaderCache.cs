/*
 * Compiles shader programs on first request and keeps them until the shader library's version
 * changes or the cache is disposed. Get drops everything when the version has moved, so a returned
 * program must not be held across a later Get.
 */
using Tapforge.Engine.Core;

namespace Tapforge.Raylib;

/// <summary>Compiled programs by shader name; an unknown or broken shader falls back to the lit one (logged once).</summary>
internal sealed class ShaderCache : IDisposable
{
    private readonly Dictionary<string, GpuShader?> _byName = new(StringComparer.Ordinal);
    private readonly List<GpuShader> _owned = new();
    private int _libraryVersion = -1;
    private GpuShader? _lit;

    public GpuShader? Get(string name)
    {
        if (_libraryVersion != ShaderLibrary.Version)
        {
            // A program was registered or replaced: compile again on demand.
            Release();
            _libraryVersion = ShaderLibrary.Version;
        }
        if (_byName.TryGetValue(name, out var shader)) return shader ?? Lit();
        shader = null;
        if (ShaderLibrary.TryGet(name, out var src))
        {
            shader = GpuShader.Compile(name, src.Vertex, src.Fragment, _libraryVersion);
            if (shader != null) _owned.Add(shader);
        }
        else
        {
            Log.Warning("No shader program named \"" + name + "\"; its materials are drawn lit.");
        }
        // A null is stored too: it records the failure, so later calls go straight to the lit
        // program without compiling or warning again.
        _byName[name] = shader;
        return shader ?? Lit();
    }

    private GpuShader? Lit()
    {
        if (_lit != null) return _lit;
        if (!ShaderLibrary.TryGet(BuiltinShaders.LitName, out var src)) return null;
        _lit = GpuShader.Compile(BuiltinShaders.LitName, src.Vertex, src.Fragment, _libraryVersion);
        if (_lit != null) _owned.Add(_lit);
        return _lit;
    }

    private void Release()
    {
        // Disposal goes through _owned, where a compiled program is listed once, rather than
        // _byName, which can hold nulls and does not hold _lit.
        for (var i = 0; i < _owned.Count; i++) _owned[i].Dispose();
        _owned.Clear();
        _byName.Clear();
        _lit = null;
    }

    public void Dispose() => Release();
}
