namespace SopirNusantara.Engine.Hosting;

/// <summary>One timed line of an input script: at Time seconds of game time, do Verb with Args.</summary>
public sealed record ScriptCommand(double Time, string Verb, string[] Args, int Line);
