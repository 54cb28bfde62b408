using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tapforge.Game.Publisher;

/// <summary>
/// The publisher layer's JSON, read and written by code made at build time rather than by
/// reflection at run time: the configuration record is read on the first scene's build, and the
/// reflection path would compile its readers then, before the first frame.
/// </summary>
[JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, UseStringEnumConverter = true)]
[JsonSerializable(typeof(VelkSDKConfig))]
[JsonSerializable(typeof(string))]
internal sealed partial class PublisherJson : JsonSerializerContext
{
}
