namespace Tarvo.Desktop;

/// Serialisation of the summary without reflection.
[System.Text.Json.Serialization.JsonSerializable(typeof(Summary))]
internal sealed partial class SummaryJson : System.Text.Json.Serialization.JsonSerializerContext;
