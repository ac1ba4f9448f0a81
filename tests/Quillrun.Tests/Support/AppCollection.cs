namespace Quillrun.Tests.Support;

/// <summary>
/// The tests that read the app's static façade (the Instance members) rather than their own app's
/// services: they run alone, after the others, which run at once.
/// </summary>
[CollectionDefinition("App", DisableParallelization = true)]
public sealed class AppCollection;
