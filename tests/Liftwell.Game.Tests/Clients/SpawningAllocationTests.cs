/*
 * Checks that a full bench, clients waiting for a place and a door held open allocate no managed
 * memory per frame once they have settled.
 */
using AI;
using Liftwell.Game.Tests.Support;

namespace Liftwell.Game.Tests.Clients;

public class SpawningAllocationTests
{
    [Fact]
    public void A_full_bench_a_waiting_queue_and_a_held_door_allocate_nothing_per_frame()
    {
        var level = new SpawningLevel();
        var lobby = level.Lobby(new Vector3(0, 1, -5), new Vector3(6, 2, 1));
        var bench = level.Bench(new Vector3(-4, 0, -3), new Vector3(-4, 0, -2), new Vector3(-4, 0, -1));
        var template = level.ClientTemplate("Girl", 0.6f, silent: true, FreightDestination.WeightLossGirl);
        // Five clients for three places: three get a place and two keep waiting, so the search for
        // a free place is measured as well.
        for (int i = 0; i < 5; i++)
        {
            var c = level.ClientAt(template, new Vector3(-3 + i, 0, -3));
            bench.OnClientSpawned(c.Client);
            c.Client.OnInteractiveEnter(lobby);
        }
        var doorObject = level.World.CreateObject("Door");
        doorObject.Layer = level.World.Physics.Layers.NameToLayer(DoorOpener.DoorsLayerName);
        doorObject.Transform.Position = new Vector3(6, 0, 0.8f);
        doorObject.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.IsStatic = true; c.Size = new Vector3(3, 2, 0.4f); c.Center = new Vector3(0, 1, 0); });
        var right = level.World.CreateObject("Right", doorObject.Transform).Transform;
        var left = level.World.CreateObject("Left", doorObject.Transform).Transform;
        var door = doorObject.AddComponent<Door>(d => { d.rightPart = right; d.leftPart = left; });
        // The walker stands still 0.6 in front of the door's near face, so its ray keeps touching
        // the door.
        level.World.CreateObject("Walker").AddComponent<DoorOpener>().Transform.Position = new Vector3(6, 0, 0);
        // Four seconds let the clients settle and the door open; the two checks below confirm the
        // state before measuring.
        level.Step(240);
        Assert.True(door.IsOpen);
        Assert.All(bench.benchPlaces, p => Assert.NotNull(p.Owner));

        long allocated = Allocations.LeastBytes(() => level.Step(30));

        Assert.Equal(0, allocated);
    }
}
