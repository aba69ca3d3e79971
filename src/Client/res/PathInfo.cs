namespace Client;

/// <summary>An empty record type of the resource paths, kept for the scripts that create one.</summary>
public sealed class PathInfo;
