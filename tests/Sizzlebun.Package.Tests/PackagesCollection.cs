namespace Sizzlebun.Package.Tests;

/// <summary>Every package test shares one build of the packages, and the Windows ones one Wine prefix.</summary>
[CollectionDefinition(Name)]
public sealed class PackagesCollection : ICollectionFixture<Packages>, ICollectionFixture<Wine>
{
    public const string Name = "packages";
}
