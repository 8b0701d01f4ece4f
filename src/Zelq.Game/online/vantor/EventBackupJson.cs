using System.Text.Json.Serialization;

namespace Zelq.Game.Online.Vantor;

/// <summary>
/// The analytics backup file's shape, written out at build time: it is read while the first frame is
/// being made, where working it out by reflection cost tens of milliseconds.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, DefaultIgnoreCondition = JsonIgnoreCondition.Never)]
[JsonSerializable(typeof(Api.EventFileBackup))]
internal sealed partial class EventBackupJson : JsonSerializerContext;
