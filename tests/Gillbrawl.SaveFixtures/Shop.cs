using Gillbrawl.Engine.Persistence;

public class Shop
{
    /// <summary>A nested record type, stored as "Shop+Offer", with arrays of reals, texts and records.</summary>
    [Serializable, SaveRecord]
    public class Offer
    {
        public string? Label;
        public float[]? Prices;
        public string[]? Tags;
        public NamedValue[]? Extras;
    }
}
