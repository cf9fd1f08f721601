namespace Mirovan.Engine.Vendors;

/// <summary>One assignment of an engine switch: which, to what, and whether it took.</summary>
public readonly record struct SwitchChange(string name, bool value, bool applied);
