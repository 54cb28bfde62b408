using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Tapforge.Engine.Audio;
using Tapforge.Engine.Input;
using Tapforge.Engine.Rendering;
using Tapforge.Engine.UI;

namespace Tapforge.Engine.Scene;

/// <summary>
/// What the program running a world plugs into it: who runs command buffers, how text is
/// measured, how big the screen is, CPU stand-ins for drawing with materials that need a
/// shader, and who listens as each frame ends. Every world has its own (<see cref="World.Host"/>),
/// starting with the headless defaults: the CPU executor, the character-count text estimate, a
/// 720 x 1280 screen, no stand-ins and no listeners. Typical use:
/// <code>
/// // a window backend, when its window opens (and back to the defaults when it closes)
/// world.Host.Executor = gpuExecutor;
/// world.Host.MeasureText = font.Measure;
/// world.Host.ScreenSize = new Vector2(width, height);   // each frame, from the window
/// // a subsystem that paints on the CPU when there is no window
/// world.Host.AddDrawStandIn(BrushDraw);
/// // a session recorder, which hears each frame's input events as the frame ends
/// world.Host.FrameEnded += Write;
/// </code>
/// Nothing here is process-wide: a test sets what it needs on its own world and the next
/// world starts from the defaults again. Read and written on the thread that ticks the world.
/// </summary>
public sealed class WorldHost
{
    private readonly CpuCommandExecutor _cpu;
    private readonly List<Func<RenderTexture, Renderer, Material, TexelRect?, bool>> _drawStandIns = new();
    private readonly List<Func<Texture, RenderTexture, Material, TexelRect?, bool>> _copyStandIns = new();
    private ICommandExecutor _executor;
    private Func<string, float, Vector2> _measureText = TextMetrics.Estimate;

    internal WorldHost()
    {
        _cpu = new CpuCommandExecutor(this);
        _executor = _cpu;
    }

    /// <summary>The screen size a new world assumes until a backend reports its window's: a 9:16 phone.</summary>
    public static Vector2 DefaultScreenSize => new(720f, 1280f);

    /// <summary>Who runs this world's command buffers; setting null puts <see cref="CpuExecutor"/> back.</summary>
    [AllowNull]
    public ICommandExecutor Executor
    {
        get => _executor;
        set => _executor = value ?? _cpu;
    }

    /// <summary>The headless executor, on the textures' CPU mirrors; a wrapping executor (a test's spy) hands buffers on to it.</summary>
    public CpuCommandExecutor CpuExecutor => _cpu;

    /// <summary>(text, font size) to (width, height) in the font size's units; setting null puts <see cref="TextMetrics.Estimate"/> back.</summary>
    [AllowNull]
    public Func<string, float, Vector2> MeasureText
    {
        get => _measureText;
        set => _measureText = value ?? TextMetrics.Estimate;
    }

    /// <summary>
    /// The world's mixer: what the game plays goes here, and the world advances it by each frame's
    /// real length. A new world's has no output (a sink) and stays silent; a window adds its sound
    /// device, a run with --audio-out its file.
    /// </summary>
    public Mixer Audio { get; } = new();

    /// <summary>Size in pixels of the screen that pointer positions, cameras and canvases are measured on.</summary>
    public Vector2 ScreenSize { get; set; } = DefaultScreenSize;

    /// <summary>
    /// Raised last in every frame (after destruction, a scene load and the settings' write; see
    /// <see cref="World"/>) with the frame's input events, in the order the game received them,
    /// just before they are spent. Listeners are called in the order they subscribed; none can
    /// keep the settings from being written, which the world does itself.
    /// </summary>
    public event Action<IReadOnlyList<InputEvent>>? FrameEnded;

    /// <summary>
    /// Adds a CPU stand-in for drawing a renderer with a material into a render texture's mirror,
    /// called with (target, renderer, material, region). The region is the command buffer's draw
    /// region in force, inside the target (null: all of it); the stand-in changes no texel outside
    /// it, as the GPU's scissor lets no fragment out, and the executor counts no change outside it.
    /// A draw whose region holds no texel is not offered at all. Stand-ins are asked in the order
    /// added until one returns true (it took the draw); a draw none takes changes nothing. Adding
    /// the same stand-in again does nothing.
    /// </summary>
    public void AddDrawStandIn(Func<RenderTexture, Renderer, Material, TexelRect?, bool> standIn)
    {
        ArgumentNullException.ThrowIfNull(standIn);
        if (!_drawStandIns.Contains(standIn)) _drawStandIns.Add(standIn);
    }

    /// <summary>
    /// Adds a CPU stand-in for copying a texture through a material, called with (source,
    /// destination, material, region); the region binds it as it binds a draw stand-in. Asked in
    /// the order added until one returns true; a copy none takes is a plain nearest-texel copy.
    /// </summary>
    public void AddCopyStandIn(Func<Texture, RenderTexture, Material, TexelRect?, bool> standIn)
    {
        ArgumentNullException.ThrowIfNull(standIn);
        if (!_copyStandIns.Contains(standIn)) _copyStandIns.Add(standIn);
    }

    internal void EndFrame(IReadOnlyList<InputEvent> events) => FrameEnded?.Invoke(events);

    internal bool DrawWithStandIn(RenderTexture target, Renderer renderer, Material material, TexelRect? region)
    {
        for (var i = 0; i < _drawStandIns.Count; i++)
        {
            if (_drawStandIns[i](target, renderer, material, region)) return true;
        }
        return false;
    }

    internal bool CopyWithStandIn(Texture source, RenderTexture target, Material material, TexelRect? region)
    {
        for (var i = 0; i < _copyStandIns.Count; i++)
        {
            if (_copyStandIns[i](source, target, material, region)) return true;
        }
        return false;
    }
}
