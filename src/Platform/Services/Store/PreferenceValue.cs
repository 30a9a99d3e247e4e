namespace HazardSprint.Platform.Services.Store;

/// <summary>One stored preference: an integer or a string.</summary>
internal readonly record struct PreferenceValue(bool IsString, int IntValue, string? StringValue)
{
    /// <summary>The "kind" column value of integer rows.</summary>
    public const string IntKind = "int";

    /// <summary>The "kind" column value of string rows.</summary>
    public const string StringKind = "string";

    /// <summary>The kind column value of this preference.</summary>
    public string Kind => IsString ? StringKind : IntKind;

    /// <summary>An integer preference.</summary>
    public static PreferenceValue OfInt(int value) => new(false, value, null);

    /// <summary>A string preference.</summary>
    public static PreferenceValue OfString(string value) => new(true, 0, value);
}
