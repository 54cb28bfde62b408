using Tapforge.Engine.Core;

namespace Tapforge.Game.Texjobs;

/// <summary>
/// Argument checks of the texture jobs. Bad sizes are logged once, on the thread that builds the
/// job; the job then leaves the buffer as it was instead of failing on a worker thread.
/// </summary>
internal static class TexjobInput
{
    public static T[] Check<T>(T[]? data, string job)
    {
        if (data != null) return data;
        Log.Error(job + " got no pixel buffer; it will do nothing.");
        return Array.Empty<T>();
    }

    public static void CheckSize(int length, int w, int h, string job)
    {
        var problem = BoxPasses.Problem(job, length, w, h);
        if (problem != null) Log.Warning(problem);
    }

    public static int CheckRadius(int radius, int w, int h, string job)
    {
        if (radius < 0)
        {
            Log.Warning(job + ": radius " + radius + " is negative; 0 is used.");
            return 0;
        }
        if (w > 0 && h > 0 && (2L * radius + 1 > w || 2L * radius + 1 > h))
        {
            Log.Warning(job + ": radius " + radius + " is wider than the " + w + "x" + h + " image; the border pixels are repeated.");
        }
        return radius;
    }

    public static float CheckSigma(float sigma, int w, int h, string job)
    {
        if (!float.IsFinite(sigma))
        {
            Log.Warning(job + ": sigma " + sigma + " is not a number; the image is left as it is.");
            return sigma;
        }
        var limit = (Math.Min(w, h) - 1) / 2;
        if (w > 0 && h > 0 && float.Abs(sigma) > limit)
        {
            Log.Warning(job + ": sigma " + sigma + " is wide for the " + w + "x" + h + " image; the border pixels are repeated.");
        }
        return sigma;
    }

    public static bool CheckWidth(int width, string job)
    {
        if (width > 0) return true;
        Log.Warning(job + ": texture width " + width + " is not positive; the image is left as it is.");
        return false;
    }
}
