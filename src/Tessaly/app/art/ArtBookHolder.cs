namespace Tessaly.App;

/// <summary>The game's one <see cref="ArtBook"/>, kept in its statics.</summary>
internal sealed class ArtBookHolder
{
    private ArtBook? book;

    public ArtBook Get() => book ??= new ArtBook(ArtValues.Load());
}
