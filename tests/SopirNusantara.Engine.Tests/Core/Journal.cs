namespace SopirNusantara.Engine.Tests.Core;

/// <summary>A list of hook entries shared by reference (lists inside components are copied with templates).</summary>
public sealed class Journal : List<string>;
