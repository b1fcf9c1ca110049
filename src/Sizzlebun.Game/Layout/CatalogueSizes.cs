namespace Sizzlebun.Game.Layout;

/// <summary>How many items each catalogue holds: one picker slot is laid out per item.</summary>
internal static class CatalogueSizes
{
    public const int Plates = 10;
    public const int Buns = 4;
    public const int Sausages = 4;
    public const int Meats = 7;
    public const int Vegs = 9;
    public const int Adons = 9;
    public const int Cheese = 4;
    public const int Sauces = 4;
    public const int Fries = 4;
    public const int Drinks = 9;
}
