/// <summary>One counter change: the action, its sub-type and the count.</summary>
public record ActionRecordArg(Enum Type, string? SubType, int RecordCount);
