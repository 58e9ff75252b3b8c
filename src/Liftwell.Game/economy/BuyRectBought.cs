using Furniture;

/// <summary>Published through the message broker when a purchase zone is bought.</summary>
public class BuyRectBought
{
    /// <summary>The zone that was bought.</summary>
    public BuyRect? Sender;
}
