using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vexaldin.Server;

/// <summary>The replies' JSON, made at build time (no reflection per request).</summary>
[JsonSourceGenerationOptions(JsonSerializerDefaults.Web)]
[JsonSerializable(typeof(ErrorReply))]
[JsonSerializable(typeof(RegisterReply))]
[JsonSerializable(typeof(PostReply))]
[JsonSerializable(typeof(TopReply))]
[JsonSerializable(typeof(AroundReply))]
[JsonSerializable(typeof(HealthReply))]
internal sealed partial class ReplyJson : JsonSerializerContext;
