namespace TarnwickServer.Terrain.Gen;

/// <summary>Marks terrain members that other subsystems call by design. Nothing reads it.</summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Property, AllowMultiple = false)]
public sealed class ExportFunctionAttribute : Attribute
{
}
