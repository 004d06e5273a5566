
using Tessaly.App;

namespace Tessaly.Tests.Shell.Art;

/// <summary>One book with every picture drawn, shared by the tests of a class.</summary>
public sealed class ArtBookFixture
{
    public ArtBookFixture()
    {
        Book = new ArtBook(ArtValues.Load());
        Book.DrawAll();
    }

    public ArtBook Book { get; }
}
