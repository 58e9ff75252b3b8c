using Modules.Bars;

/// <summary>The workout and the item request, two frame-stepped routines owned by the machine.</summary>
public partial class Simulator
{
    private static readonly Vector3 BarOffset = new(0f, 2f, 0f);
    private static readonly Color RequestBackground = new(1f, 0.32f, 0.29f, 1f);

    private IEnumerator<Wait> DoWorkOut(Client client)
    {
        var bars = timeActionBarPool!;
        var anchor = client.Transform;
        var bar = bars.Pop(anchor);
        bar.Set(icon, anchor, BarOffset);
        IsUsing = true;
        client.StartWorkout();
        // The tint runs 2.5 times the workout, so it is 40 % red when the new body replaces it.
        client.View.SetRedhead(duration * 2.5f);
        Begin.Invoke(this, client);

        float t = 0f;
        while (t < duration)
        {
            t += World.Time.DeltaTime;
            bar.UpdateProgress(t / duration);
            yield return Wait.NextFrame;
        }

        var request = WaitForItem(client);
        while (request.MoveNext()) yield return request.Current;

        bars.Push(bar);
        IsUsing = false;
        ThrowCash();
        client.CompleteExercises(GetFreightData(client)?.Skin);
        if (temp_particle.IsAlive())
            World.Instantiate(temp_particle, client.Transform.Position + Vector3.UnitY, Quaternion.Identity);
        Complete.Invoke(this, client);
    }

    /// <summary>Shows the red request bar, asks for the item and waits until a carrier brought it.</summary>
    private IEnumerator<Wait> WaitForItem(Client client)
    {
        var anchor = client.Transform;
        // The pool keys bars by anchor: this is the bar the workout holds.
        var bar = timeActionBarPool!.Pop(anchor);
        bar.Set(waterIcon, anchor, BarOffset, RequestBackground);
        RequiredFreight = freightType;
        HelpRequested.InvokeSafe(this, World.Log);
        while (RequiredFreight != FreightType.Undefined) yield return Wait.NextFrame;
        bar.Set(icon, anchor, BarOffset);
    }

    private void ThrowCash()
    {
        if (dropItemsInRange is not null) dropItemsInRange.Drop(Transform.Position, reward);
        // The client is released all the same; only the cash of this workout is lost.
        else World.Log.ErrorOnce("Simulator.NoCashDrop." + Name, $"Simulator '{Name}' cannot pay: the scene scope registers no cash drop service.");
    }
}
