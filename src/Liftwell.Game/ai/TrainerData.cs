/// <summary>One hireable trainer of the hiring point: its price and whether it has been hired.</summary>
[Serializable]
public class TrainerData
{
    public bool IsBought;

    /// <summary>Hiring price, in cash units.</summary>
    public int Price;
}
