using System.Reflection;
using System.Text;
using Newtonsoft.Json;
using Platform.Compression;

namespace Orvel;

/// <summary>
/// JSON with one fixed set of settings (type tags on polymorphic values, indented output) and byte
/// arrays or texts packed into the LZMA container. Type tags resolve only to registered config classes.
/// </summary>
public static class DataUtility
{
    private static readonly JsonSerializerSettings jsonSetting = new()
    {
        TypeNameHandling = TypeNameHandling.Auto,
        Formatting = Formatting.Indented,
        SerializationBinder = ConfigTypeBinder.Instance,
        Converters = { new VectorJsonConverter() },
    };

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Allows "$type" tags to name these config classes.</summary>
    public static void RegisterTypes(params Type[] types) => ConfigTypeRegistry.Register(types);

    /// <summary>Allows "$type" tags to name every concrete class of the assembly in the namespace or below it.</summary>
    public static int RegisterTypes(Assembly assembly, string namespacePrefix) =>
        ConfigTypeRegistry.RegisterNamespace(assembly, namespacePrefix);

    public static T? FromJson<T>(string text) => JsonConvert.DeserializeObject<T>(text, jsonSetting);

    /// <summary>An untyped tree of objects, arrays and values, or the tagged class when the root carries a tag.</summary>
    public static object? FromJson(string text) => JsonConvert.DeserializeObject(text, jsonSetting);

    public static object? FromJson(string text, Type type) => JsonConvert.DeserializeObject(text, type, jsonSetting);

    /// <summary>
    /// Reads an authored config document strictly (see <see cref="ConfigDocumentReader"/>); prepare may adjust
    /// the parsed tree first and report a fault through <see cref="ConfigDocumentFault"/>. Faults raise one
    /// <see cref="RuntimeException"/> naming the location, JSON path, line and position.
    /// </summary>
    public static T ReadConfigDocument<T>(string? text, string location, Action<Newtonsoft.Json.Linq.JToken>? prepare = null) =>
        (T)ConfigDocumentReader.Read(text, typeof(T), location, prepare);

    /// <summary>The fault to throw from a document's prepare step, placed at the token.</summary>
    public static Exception ConfigDocumentFault(Newtonsoft.Json.Linq.JToken token, string message) =>
        ConfigDocumentReader.FaultAt(token, message);

    public static T? FromJsonBytes<T>(byte[] bytes) => FromJson<T>(Utf8.GetString(WithoutByteOrderMark(bytes)));

    /// <summary>Writes the value; the root carries no tag.</summary>
    public static string ToJson<T>(T value) => JsonConvert.SerializeObject(value, jsonSetting);

    /// <summary>Writes the value with <paramref name="type"/> as the declared root type.</summary>
    public static string ToJson(object? value, Type type) => JsonConvert.SerializeObject(value, type, jsonSetting);

    public static byte[] ToJsonBytes<T>(T value) => Utf8.GetBytes(ToJson(value));

    public static byte[] Zip(byte[] buf) => Lzma.Compress(buf);

    public static byte[] Unzip(byte[] buf) => Lzma.Decompress(buf);

    public static byte[] StringZip(string text) => Zip(Utf8.GetBytes(text));

    public static string StringUnzip(byte[] buf) => Utf8.GetString(Unzip(buf));

    private static ReadOnlySpan<byte> WithoutByteOrderMark(byte[] bytes) =>
        bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes.AsSpan(3) : bytes;
}
