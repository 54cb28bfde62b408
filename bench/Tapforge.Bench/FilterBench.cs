using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using SixLabors.ImageSharp;
using SixLabors.ImageSharp.PixelFormats;
using SixLabors.ImageSharp.Processing;
using SkiaSharp;
using Tapforge.Engine.Jobs;
using Tapforge.Game.Texjobs;

namespace Tapforge.Bench;

/// <summary>
/// The texture jobs on a 1024 x 1024 RGBA32 buffer (scheduled and completed, working copies
/// included; the edge job on the same pixels as RGB24 too, the format-generic loop), beside ImageSharp's processors (multi-threaded by default), SkiaSharp's blur, a
/// plain copy of the buffer as the memory-speed floor, and the same copy as a per-index job over
/// the pool, the floor of the jobs that run that way. Filters run in place again and again; their
/// cost does not depend on the content.
/// </summary>
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 2, iterationCount: 15)]
[MemoryDiagnoser]
[Config(typeof(WithP95))]
public class FilterBench
{
    private const int Size = 1024;
    /// <summary>
    /// Number of indices handed out at a time to the per-index jobs: 1,048,576 pixels / 16,384
    /// gives 64 batches, each covering 16 full rows.
    /// </summary>
    private const int BatchSize = 16 * 1024;

    private RGBA32[] _pixels = null!;
    private RGBA32[] _target = null!;
    private RGB24[] _rgb = null!;
    private Image<Rgba32> _image = null!;
    private SKBitmap _skiaSource = null!;
    private SKImage _skiaImage = null!;
    private SKBitmap _skiaTarget = null!;
    private SKCanvas _skiaCanvas = null!;
    private SKPaint _skiaBlur = null!;

    [GlobalSetup]
    public void Setup()
    {
        var rng = new Random(7);
        _pixels = new RGBA32[Size * Size];
        for (var i = 0; i < _pixels.Length; i++) _pixels[i] = new RGBA32((byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256), 255);
        _target = new RGBA32[_pixels.Length];
        _rgb = Array.ConvertAll(_pixels, p => new RGB24(p.R, p.G, p.B));
        _image = new Image<Rgba32>(Size, Size);
        _image.ProcessPixelRows(rows =>
        {
            for (var y = 0; y < Size; y++)
            {
                var row = rows.GetRowSpan(y);
                for (var x = 0; x < Size; x++)
                {
                    var p = _pixels[y * Size + x];
                    row[x] = new Rgba32(p.R, p.G, p.B, p.A);
                }
            }
        });
        var info = new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Premul);
        _skiaSource = new SKBitmap(info);
        _skiaTarget = new SKBitmap(info);
        System.Runtime.InteropServices.MemoryMarshal.AsBytes(_pixels.AsSpan()).CopyTo(_skiaSource.GetPixelSpan());
        _skiaImage = SKImage.FromBitmap(_skiaSource);
        _skiaCanvas = new SKCanvas(_skiaTarget);
        _skiaBlur = new SKPaint { ImageFilter = SKImageFilter.CreateBlur(5f, 5f, SKShaderTileMode.Clamp) };
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _image.Dispose();
        _skiaBlur.Dispose();
        _skiaCanvas.Dispose();
        _skiaImage.Dispose();
        _skiaSource.Dispose();
        _skiaTarget.Dispose();
    }

    [Benchmark(Baseline = true, Description = "Copy buffer (floor)")]
    public void Copy() => _pixels.AsSpan().CopyTo(_target);

    /// <summary>
    /// The same copy as a per-index job over the pool with the jobs' batches: the floor for the
    /// per-index jobs, which run on the same threads and move the same bytes (the invert reads and
    /// writes every byte once, in place).
    /// </summary>
    [Benchmark(Description = "Copy buffer across the pool (per-index floor)")]
    public void CopyAcrossThePool() => JobScheduler.Schedule(new CopyJob(_pixels, _target), _pixels.Length, BatchSize).Complete();

    [Benchmark(Description = "Ours box blur r5 (single job)")]
    public void OursBoxBlur() => JobScheduler.Schedule(new BoxBlurRGBA32Job(_pixels, Size, Size, 5)).Complete();

    [Benchmark(Description = "Ours Gaussian s5 (single job)")]
    public void OursGaussian() => JobScheduler.Schedule(new GaussianBlurRGBA32Job(_pixels, Size, Size, 5f)).Complete();

    /// <summary>
    /// The per-index jobs are scheduled with an element count and a batch size; the two blurs above
    /// are scheduled as one job without either.
    /// </summary>
    [Benchmark(Description = "Ours edge detect (per-index)")]
    public void OursEdges() => JobScheduler.Schedule(new EdgeDetectRGBA32Job(_pixels, Size), _pixels.Length, BatchSize).Complete();

    [Benchmark(Description = "Ours edge detect RGB24 (per-index)")]
    public void OursEdgesRgb24() => JobScheduler.Schedule(new EdgeDetectRGB24Job(_rgb, Size), _rgb.Length, BatchSize).Complete();

    [Benchmark(Description = "Ours invert (per-index)")]
    public void OursInvert() => JobScheduler.Schedule(new InvertRGBA32Job(_pixels), _pixels.Length, BatchSize).Complete();

    [Benchmark(Description = "Ours greyscale (per-index)")]
    public void OursGreyscale() => JobScheduler.Schedule(new GrayscaleRGBA32Job(_pixels), _pixels.Length, BatchSize).Complete();

    [Benchmark(Description = "ImageSharp box blur r5")]
    public void ImageSharpBoxBlur() => _image.Mutate(x => x.BoxBlur(5));

    [Benchmark(Description = "ImageSharp Gaussian s5")]
    public void ImageSharpGaussian() => _image.Mutate(x => x.GaussianBlur(5f));

    [Benchmark(Description = "ImageSharp edge detect")]
    public void ImageSharpEdges() => _image.Mutate(x => x.DetectEdges());

    [Benchmark(Description = "ImageSharp invert")]
    public void ImageSharpInvert() => _image.Mutate(x => x.Invert());

    [Benchmark(Description = "ImageSharp greyscale")]
    public void ImageSharpGreyscale() => _image.Mutate(x => x.Grayscale());

    /// <summary>A batch of the copy in one call, like the per-index texture jobs.</summary>
    private readonly struct CopyJob(RGBA32[] from, RGBA32[] to) : IParallelRangeJob
    {
        public void Execute(int i) => to[i] = from[i];

        public void Execute(int start, int end) => from.AsSpan(start, end - start).CopyTo(to.AsSpan(start));
    }

    [Benchmark(Description = "SkiaSharp blur s5")]
    public void SkiaBlur()
    {
        // The source image never changes, and being opaque it covers what the previous call left
        // in the target, so each invocation does the same work.
        _skiaCanvas.DrawImage(_skiaImage, 0, 0, SKSamplingOptions.Default, _skiaBlur);
        _skiaCanvas.Flush();
    }
}
