using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace TidyPixels.Platform;

/// <summary>
/// The JSON contracts of the files the game writes, made at compile time so a trimmed build keeps
/// them (reflection-based JSON is switched off there). <see cref="Files"/> is how every data file is
/// read and written: strict on reading (a key twice is an error), and letters such as é kept readable.
/// </summary>
[JsonSerializable(typeof(Dictionary<string, int>))]
[JsonSerializable(typeof(string))]
public sealed partial class GameJson : JsonSerializerContext
{
    /// <summary>The options of the data files: duplicate keys refused, text escaped only where JSON needs it.</summary>
    public static GameJson Files { get; } = new(new JsonSerializerOptions
    {
        AllowDuplicateProperties = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    });
}
