namespace Citywreck.Engine;

/// <summary>Marks an asset: copies of scene objects share it instead of copying it.</summary>
public interface IAsset
{
    string Name { get; }
}

/// <summary>The field is runtime state: a copy starts with the field's default instead of the original's value.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonCopiedAttribute : Attribute { }

/// <summary>
/// The field is working state made as needed (a buffer, kept routine bodies): a fresh copy starts with
/// the field's default, and a reused copy keeps what it had, instead of making it again.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class KeptOnReuseAttribute : Attribute { }
