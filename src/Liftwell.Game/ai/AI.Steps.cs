namespace AI
{
    // The five state handlers. Each locks the carrier to its target first, then steers, then decides.
    public partial class AI
    {
        /// <summary>Takes an item request, else a waiting client with a free machine for it, else walks to the brain.</summary>
        private void StepIdle()
        {
            var carrier = trainer!;
            var brainNow = brain!;
            carrier.LockedInteractive = GameObject;
            reachedTarget = null; // every job waits its own time within reach

            var needHelp = FindNeedHelpSimulator();
            if (needHelp is not null)
            {
                var wanted = needHelp.RequiredFreight;
                var provider = GetItemProvider(wanted);
                if (provider is null)
                {
                    // A machine served a moment ago still waits here with nothing required until its workout
                    // completes, later this frame; only an item nobody hands out is a fault of the level.
                    if (wanted != FreightType.Undefined) brainNow.ReportMissingProvider(needHelp, wanted);
                    return;
                }
                freightProvider = provider;
                targetSimulator = needHelp;
                brainNow.NeedHelpSimulators.Remove(needHelp);
                state = State.MoveToItem;
                return;
            }

            var (client, machine) = FindFreeClientAndSimulator();
            if (client is not null)
            {
                targetClient = client;
                targetSimulator = machine;
                brainNow.WaitingClients.Remove(client);
                state = State.MoveToClient;
                return;
            }

            mover!.Move(brainNow.Transform.Position);
        }

        /// <summary>Walks to the chosen client until the carrier has taken it, or someone else has.</summary>
        private void StepMoveToClient()
        {
            var client = targetClient;
            if (!client.IsAlive())
            {
                state = State.Idle;
                return;
            }
            trainer!.LockedInteractive = client.GameObject;
            float squared = Approach(client.Transform.Position);
            if (Holds(client)) state = State.PutClientToSimulator;
            else if (!client.IsIdle) state = State.Idle;
            else TakeClientWithinReach(client, squared);
        }

        /// <summary>
        /// Carries the client to its machine; a machine taken meanwhile is swapped for another free one that
        /// fits, or the client is set down. Within reach the trainer puts the client on itself when the carrier
        /// has not done so on walking in.
        /// </summary>
        private void StepPutClientToSimulator()
        {
            var carrier = trainer!;
            var client = targetClient;
            var machine = targetSimulator;
            if (!machine.IsAlive() || !client.IsAlive())
            {
                // Nothing left to deliver to, or nothing to deliver: set the stack down rather than carry it forever.
                if (carrier.Count > 0) carrier.DropStack();
                state = State.Idle;
                return;
            }
            carrier.LockedInteractive = machine.GameObject;

            // Taken meanwhile, or switched off: another free machine that fits, or the client is set down.
            if (machine.IsUsing || !machine.CanPutFreight(client))
            {
                var other = FindFreeSimulator(client);
                if (other is not null) machine = targetSimulator = other;
                else
                {
                    carrier.DropStack();
                    state = State.Idle;
                }
            }

            float squared = Approach(machine.Transform.Position);
            if (carrier.Count == 0)
            {
                state = State.Idle;
                return;
            }
            if (squared > ReachSquared) return;

            int index = IndexInStack(client);
            if (index < 0 || !machine.PutFreight(client)) return;
            carrier.Drop(index);
            if (carrier.Count == 0) state = State.Idle;
        }

        /// <summary>Walks to the item provider until the carrier holds an item of its kind.</summary>
        private void StepMoveToItem()
        {
            var provider = freightProvider;
            var machine = targetSimulator;
            if (!provider.IsAlive() || !machine.IsAlive())
            {
                state = State.Idle;
                return;
            }
            trainer!.LockedInteractive = provider.GameObject;
            // Served by someone else; but an item already taken still goes on to the next machine that wants it.
            if (machine.RequiredFreight == FreightType.Undefined) state = State.Idle;
            float squared = Approach(provider.Transform.Position);
            if (HoldsType(provider.FreightType)) state = State.MoveWithItem;
            else if (state == State.MoveToItem) TakeItemWithinReach(provider, squared);
        }

        /// <summary>
        /// Carries the item to the machine. If the machine was served meanwhile, the item goes to the first
        /// machine waiting for help when that one wants the same kind; otherwise the stack is dropped.
        /// </summary>
        private void StepMoveWithItem()
        {
            var carrier = trainer!;
            var machine = targetSimulator;
            if (!machine.IsAlive())
            {
                if (carrier.Count > 0) carrier.DropStack();
                state = State.Idle;
                return;
            }
            carrier.LockedInteractive = machine.GameObject;

            if (machine.RequiredFreight == FreightType.Undefined)
            {
                if (carrier.Count == 0) state = State.Idle;
                else
                {
                    var next = FindNeedHelpSimulator();
                    if (next is not null && next.RequiredFreight == carrier.Stack[0].Type)
                    {
                        machine = targetSimulator = next;
                        // Taking the request on: no other trainer may fetch for it now.
                        brain!.NeedHelpSimulators.Remove(next);
                    }
                    else
                    {
                        carrier.DropStack();
                        state = State.Idle;
                    }
                }
            }

            float squared = Approach(machine.Transform.Position);
            if (squared <= ReachSquared && carrier.Count > 0 && machine.RequiredFreight != FreightType.Undefined)
                HandOverItem(machine);
        }

        /// <summary>
        /// Within reach of a machine that still waits: offers the stack top first, as the carrier does on walking
        /// in. The carrier walks in on its own in the usual case; this covers a trainer that was already standing
        /// in the machine's volume when it turned to it, and so never walks in.
        /// </summary>
        private void HandOverItem(Simulator machine)
        {
            var carrier = trainer!;
            var stack = carrier.Stack;
            for (int position = stack.Count - 1; position >= 0; position--)
            {
                if (!machine.PutFreight(stack[position])) continue;
                carrier.Drop(position);
                return;
            }
        }
    }
}
