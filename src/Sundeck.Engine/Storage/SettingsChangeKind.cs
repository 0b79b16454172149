namespace Sundeck.Engine.Storage;

/// <summary>What a <see cref="SettingsChange"/> does to the stored values.</summary>
internal enum SettingsChangeKind : byte
{
    SetInt,
    SetFloat,
    Delete,
    DeleteAll,
}
