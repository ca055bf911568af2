/*
 * Hands out the top-level collections from which document paths are built.
 */
namespace LetterTrail.Backend;

public interface IDocumentDb
{
    CollectionRef Collection(string name);
}
