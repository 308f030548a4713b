using System.Text.Json.Serialization;

namespace Rondivex.Game;

/// <summary>
/// The saved schedule's reader and writer, made when the game is compiled: the schedule is read and cleared
/// in the first frame of every run, where a serialiser that first inspects its types costs about 20 ms. The
/// text is the same as the default serialiser's (property names as declared). A null where the schedule holds
/// text (an edited or damaged value) makes the whole value unreadable rather than reaching every reader.
/// </summary>
[JsonSourceGenerationOptions(RespectNullableAnnotations = true)]
[JsonSerializable(typeof(List<ScheduledReminder>))]
internal sealed partial class ReminderScheduleJson : JsonSerializerContext;
