/*
 * Gives Spinner an enum field to take through a content file.
 */
namespace Tapforge.Engine.Tests.Content;

public enum SpinAxis
{
    X,
    Y,
    Z,
}
