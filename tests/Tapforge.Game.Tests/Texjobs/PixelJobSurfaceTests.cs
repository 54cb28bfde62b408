/*
 * Uses reflection to pin the public shape of the blur and edge job structs, so a changed signature
 * fails a test even when no caller here would notice. The theory pairs a format token with its
 * pixel type, and each case builds the expected texts for three jobs and hands them to AssertFace.
 * That helper finds the struct by its assembled name and compares both sides as strings, which
 * Name renders the same way for expected and actual types.
 */
using System.Reflection;
using Tapforge.Engine.Jobs;
using Tapforge.Game.Texjobs;

namespace Tapforge.Game.Tests.Texjobs;

/// <summary>
/// The per-format blur and edge jobs are written from one template per family: each must keep its
/// public face, type by type (name, interfaces, fields, constructor, methods), whatever the template does.
/// </summary>
public class PixelJobSurfaceTests
{
    /// <summary>
    /// The token is spliced into the struct name, so "R16" leads to BoxBlurR16Job, while the type
    /// beside it fills in the signatures, here UInt16.
    /// </summary>
    public static TheoryData<string, Type> Formats() => new()
    {
        { "R16", typeof(ushort) },
        { "RG32", typeof(RG32) },
        { "RGB24", typeof(RGB24) },
        { "RGB48", typeof(RGB48) },
        { "RGBA32", typeof(RGBA32) },
        { "RGBA64", typeof(RGBA64) },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void BlurAndEdgeJobs_EveryFormat_KeepTheirPublicFace(string format, Type pixel)
    {
        // The pixel type is known only at run time, so the array, buffer and span types are
        // constructed by reflection instead of being written as generics.
        var array = pixel.MakeArrayType();
        var buffer = typeof(JobBuffer<>).MakeGenericType(pixel);
        var span = typeof(Span<>).MakeGenericType(pixel);
        var readOnly = typeof(ReadOnlySpan<>).MakeGenericType(pixel);

        AssertFace("BoxBlur" + format + "Job", [typeof(IJob), typeof(IDisposable)],
            ["copy " + Name(buffer), "w Int32", "h Int32", "r Int32", "results " + Name(array)],
            [Name(array) + " data", "Int32 texture_width", "Int32 texture_height", "Int32 radius"],
            ["Execute()", "BoxBlurHorizontal(" + Name(readOnly) + "," + Name(span) + ")", "BoxBlurTotal(" + Name(readOnly) + "," + Name(span) + ")", "Dispose()"]);

        AssertFace("GaussianBlur" + format + "Job", [typeof(IJob), typeof(IDisposable)],
            ["copy " + Name(buffer), "results " + Name(array), "w Int32", "h Int32", "sigma Single", "boxes JobBuffer`1[Single]"],
            [Name(array) + " data", "Int32 texture_width", "Int32 texture_height", "Single sigma"],
            ["static BoxesForGauss(Single,Span`1[Single])", "Execute()", "BoxBlur(Int32)", "BoxBlurHorizontal(" + Name(readOnly) + "," + Name(span) + ",Int32)",
                "BoxBlurTotal(" + Name(readOnly) + "," + Name(span) + ",Int32)", "Dispose()"]);

        AssertFace("EdgeDetect" + format + "Job", [typeof(IParallelRangeJob), typeof(IParallelJob), typeof(IDisposable)],
            ["copy " + Name(buffer), "Last Int32", "Width Int32", "results " + Name(array)],
            [Name(array) + " data", "Int32 texture_width"],
            ["Execute(Int32)", "Execute(Int32,Int32)", "Dispose()"]);
    }

    private static void AssertFace(string name, Type[] interfaces, string[] fields, string[] constructor, string[] methods)
    {
        // GetType gives null for an unknown name instead of throwing, so a missing or renamed
        // struct stops at the next assertion.
        var type = typeof(BoxPasses).Assembly.GetType("Tapforge.Game.Texjobs." + name);
        Assert.NotNull(type);
        Assert.True(type!.IsPublic && type.IsValueType, name + " is a public struct");
        // Interfaces are sorted on both sides because their order carries no meaning;
        // GetInterfaces also returns inherited ones, so those must be listed too.
        Assert.Equal(interfaces.Select(i => i.Name).Order(), type.GetInterfaces().Select(i => i.Name).Order());
        // Fields are not sorted, so reordering the public ones fails as well as renaming or
        // retyping them.
        Assert.Equal(fields, type.GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.Name + " " + Name(f.FieldType)));
        var ctor = Assert.Single(type.GetConstructors());
        Assert.Equal(constructor, ctor.GetParameters().Select(p => Name(p.ParameterType) + " " + p.Name));
        // DeclaredOnly keeps out the methods inherited from ValueType and Object, which would
        // otherwise have to be in every list.
        var declared = type.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly)
            .Select(m => (m.IsStatic ? "static " : "") + m.Name + "(" + string.Join(",", m.GetParameters().Select(p => Name(p.ParameterType))) + ")");
        Assert.Equal(methods.Order(), declared.Order());
    }

    /// <summary>
    /// Type.Name leaves out generic arguments, so they are appended recursively: a span of ushort
    /// becomes "Span`1[UInt16]", and an array stays "UInt16[]".
    /// </summary>
    private static string Name(Type t) =>
        t.IsGenericType ? t.Name + "[" + string.Join(",", t.GetGenericArguments().Select(Name)) + "]" : t.Name;
}
