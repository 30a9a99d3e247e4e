using System.Text;

namespace HazardSprint.Platform.Services.Settings;

/// <summary>A group of settings read from settings.json and the environment, without the record's type.</summary>
public interface ISettingsSchema
{
    /// <summary>The keys of the group, in template order.</summary>
    IEnumerable<string> Keys { get; }

    /// <summary>The keys of the group's passwords: a file holding one is kept readable by its owner only.</summary>
    IEnumerable<string> SecretKeys { get; }

    /// <summary>Writes every field that is not secret at its default, as JSON properties.</summary>
    void WriteTemplate(System.Text.Json.Utf8JsonWriter writer);
}

/// <summary>
/// The settings of one record type: its defaults and its fields. The runtime has one (<see cref="GameSettings"/>);
/// the game adds its own, read from the same file and the same environment variables.
/// </summary>
public sealed class SettingsSchema<T> : ISettingsSchema
    where T : notnull
{
    /// <summary>A schema with <paramref name="defaults"/> and <paramref name="fields"/> in template order.</summary>
    public SettingsSchema(T defaults, IReadOnlyList<SettingField<T>> fields)
    {
        Defaults = defaults;
        Fields = fields;
    }

    /// <summary>The values of a missing file.</summary>
    public T Defaults { get; }

    /// <summary>Every field, in the order of the template file.</summary>
    public IReadOnlyList<SettingField<T>> Fields { get; }

    /// <inheritdoc />
    public IEnumerable<string> Keys => Fields.Select(f => f.Name);

    /// <inheritdoc />
    public IEnumerable<string> SecretKeys => Fields.Where(f => f.IsSecret).Select(f => f.Name);

    /// <summary>The field whose key is <paramref name="key"/> (ignoring case), or null.</summary>
    public SettingField<T>? Find(string key) =>
        Fields.FirstOrDefault(f => string.Equals(f.Name, key, StringComparison.OrdinalIgnoreCase));

    /// <inheritdoc />
    public void WriteTemplate(System.Text.Json.Utf8JsonWriter writer)
    {
        foreach (var field in Fields)
        {
            if (!field.IsSecret)
            {
                field.Write(writer, Defaults);
            }
        }
    }

    /// <summary>"Name { Key = value, ... }" with every secret masked: safe to log.</summary>
    public string Describe(string typeName, T settings)
    {
        var builder = new StringBuilder(typeName).Append(" { ");
        for (var i = 0; i < Fields.Count; i++)
        {
            if (i > 0)
            {
                builder.Append(", ");
            }

            builder.Append(Fields[i].Name).Append(" = ").Append(Fields[i].Show(settings));
        }

        return builder.Append(" }").ToString();
    }
}
