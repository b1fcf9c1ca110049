/*
 * Selects image or video handling, including content types, folders and size limits.
 */
namespace Sizzlebun.PublisherServer.Promo;

public enum PromoKind
{
    Image,
    Video,
}
