namespace Parapet.Engine;

/// <summary>Marks a public field of a record that <see cref="RecordJson"/> neither writes nor reads.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class NotPersistedAttribute : Attribute;
