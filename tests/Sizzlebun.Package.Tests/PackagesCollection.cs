namespace Sizzlebun.Package.Tests;

/// <summary>Every package test shares one build of the packages.</summary>
[CollectionDefinition(Name)]
public sealed class PackagesCollection : ICollectionFixture<Packages>
{
    public const string Name = "packages";
}
