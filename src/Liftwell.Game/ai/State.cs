namespace AI
{
    /// <summary>What a hired trainer is doing.</summary>
    public enum State
    {
        Idle = 0,
        MoveToClient = 1,
        PutClientToSimulator = 2,
        MoveToItem = 3,
        MoveWithItem = 4,
    }
}
