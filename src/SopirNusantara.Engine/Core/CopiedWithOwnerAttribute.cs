namespace SopirNusantara.Engine.Core;

/// <summary>
/// Marks a plain class whose instances a component holds in its fields as part of that component (a settings record
/// with references to the component's own sources, say). A copy made from a template gets its own instance of it,
/// with references into the copied tree pointed into the copy, instead of sharing the template's.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class CopiedWithOwnerAttribute : Attribute;
