namespace Citywreck.Engine;

/// <summary>Marks an asset: copies of scene objects share it instead of copying it.</summary>
public interface IAsset
{
    string Name { get; }
}

/// <summary>The field is runtime state: a copy starts with the field's default instead of the original's value.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonCopiedAttribute : Attribute { }
