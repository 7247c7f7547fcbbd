/*
 * Carries gameplay events from whoever raises them to the hub's quests and achievements, all
 * within the raising call. Each public operation packs its arguments into an Args and hands it to
 * Deliver with the prepared actions for its audiences. Deliver puts the arguments in the shared
 * args field, then ByPass and ByByPass run the action on the recipients, quests first. Handlers
 * may raise further events, so the field is saved and restored around each delivery.
 */
using System.Buffers;
using System.Numerics;
using Game.Combat;
using Game.Shop;
using Game.Vehicle;

namespace Game.GlobalComponent.Qwest;

public partial class GameEventManager
{
    /// <summary>
    /// The bus of one hub. The first six operations go to the current task of every active quest (only the timed
    /// quest's while one runs), then to the active achievements; the next four to the achievements only; the last
    /// to the quests only. Each delivery walks a copy of the lists, so quests and achievements that start or end
    /// meanwhile get the event as the copy says. Nothing is allocated per event: the actions are made once, and the
    /// arguments of the event being delivered are kept aside while an inner event is raised.
    /// </summary>
    public sealed class GameEvent : IEvent
    {
        public delegate void QwestAction(Qwest qwest);
        public delegate void AchievementAction(Achievement achievement);

        /// <summary>
        /// One struct serves all events: an operation fills only the fields its own actions read
        /// and leaves the rest at default.
        /// </summary>
        struct Args
        {
            public Vector3 Position;
            public Faction Faction;
            public HitEntity? Victim, Killer;
            public QwestPickupType PickupType;
            public BaseTask? Task;
            public DrivableVehicle? Vehicle;
            public string? Text;
            public int Level;
            public GameItem? Item;
        }

        readonly GameEventManager hub;
        Args args;

        readonly QwestAction npcKilledQ, pickedQ, pointQ, pointByVehicleQ, getIntoQ, getOutQ, buyItemQ;
        readonly AchievementAction npcKilledA, pickedA, pointA, pointByVehicleA, getIntoA, getOutA, collectionA, levelA, shopA, drowningA;

        /// <summary>
        /// Runs inside the hub's own constructor, so it only stores the hub; the lists are looked
        /// up through it at each delivery.
        /// </summary>
        public GameEvent(GameEventManager hub)
        {
            this.hub = hub;
            // The lambdas capture the bus, not the values, so args is read anew at each call. A
            // quest without a current task is passed over by the null check.
            npcKilledQ = q => q.GetCurrentTask()?.NpcKilledEvent(args.Position, args.Faction, args.Victim!, args.Killer);
            pickedQ = q => q.GetCurrentTask()?.PickedQwestItemEvent(args.Position, args.PickupType, args.Task);
            pointQ = q => q.GetCurrentTask()?.PointReachedEvent(args.Position, args.Task);
            pointByVehicleQ = q => q.GetCurrentTask()?.PointReachedByVehicleEvent(args.Position, args.Task, args.Vehicle!);
            getIntoQ = q => q.GetCurrentTask()?.GetIntoVehicleEvent(args.Vehicle!);
            getOutQ = q => q.GetCurrentTask()?.GetOutVehicleEvent(args.Vehicle!);
            buyItemQ = q => q.GetCurrentTask()?.BuyItemEvent(args.Item!);
            npcKilledA = a => a.NpcKilledEvent(args.Position, args.Faction, args.Victim!, args.Killer);
            pickedA = a => a.PickedQwestItemEvent(args.Position, args.PickupType, args.Task);
            pointA = a => a.PointReachedEvent(args.Position, args.Task);
            pointByVehicleA = a => a.PointReachedByVehicleEvent(args.Position, args.Task, args.Vehicle!);
            getIntoA = a => a.GetIntoVehicleEvent(args.Vehicle!);
            getOutA = a => a.GetOutVehicleEvent(args.Vehicle!);
            collectionA = a => a.PickUpCollectionEvent(args.Text!);
            levelA = a => a.GetLevelEvent(args.Level);
            shopA = a => a.GetShopEvent();
            drowningA = a => a.VehicleDrawingEvent(args.Vehicle!);
        }

        public void NpcKilledEvent(Vector3 position, Faction faction, HitEntity victim, HitEntity? killer)
            => Deliver(new Args { Position = position, Faction = faction, Victim = victim, Killer = killer }, npcKilledQ, npcKilledA);

        public void PickedQwestItemEvent(Vector3 position, QwestPickupType type, BaseTask? task)
            => Deliver(new Args { Position = position, PickupType = type, Task = task }, pickedQ, pickedA);

        public void PointReachedEvent(Vector3 position, BaseTask? task)
            => Deliver(new Args { Position = position, Task = task }, pointQ, pointA);

        public void PointReachedByVehicleEvent(Vector3 position, BaseTask? task, DrivableVehicle vehicle)
            => Deliver(new Args { Position = position, Task = task, Vehicle = vehicle }, pointByVehicleQ, pointByVehicleA);

        public void GetIntoVehicleEvent(DrivableVehicle vehicle) => Deliver(new Args { Vehicle = vehicle }, getIntoQ, getIntoA);

        public void GetOutVehicleEvent(DrivableVehicle vehicle) => Deliver(new Args { Vehicle = vehicle }, getOutQ, getOutA);

        public void PickUpCollectionEvent(string text) => Deliver(new Args { Text = text }, null, collectionA);

        public void GetLevelEvent(int level) => Deliver(new Args { Level = level }, null, levelA);

        public void GetShopEvent() => Deliver(default, null, shopA);

        public void VehicleDrawingEvent(DrivableVehicle vehicle) => Deliver(new Args { Vehicle = vehicle }, null, drowningA);

        public void BuyItemEvent(GameItem item) => Deliver(new Args { Item = item }, buyItemQ, null);

        void Deliver(in Args arguments, QwestAction? toQuests, AchievementAction? toAchievements)
        {
            // If a kill handler raises a shop event, the inner Deliver sets args to default;
            // without the restore, the next quest in the outer loop would get a null Victim. The
            // finally restores it even when a handler throws, though the exception still ends the
            // delivery and reaches the raiser.
            var outer = args;
            args = arguments;
            try
            {
                if (toQuests != null) ByPass(toQuests);
                // The achievement list is copied only after the quests are done, so it includes
                // changes their handlers made to it.
                if (toAchievements != null) ByByPass(toAchievements);
            }
            finally
            {
                args = outer;
            }
        }

        void ByPass(QwestAction action)
        {
            var active = hub.activeQwests;
            int n = active.Count;
            if (n == 0) return;
            // Rent may return an array longer than n, so the loop and the clearing count to n, not
            // to copy.Length. A nested event rents its own array, since this one goes back only in
            // the finally.
            var copy = ArrayPool<Qwest>.Shared.Rent(n);
            active.CopyTo(copy);
            try
            {
                for (int i = 0; i < n; i++)
                {
                    // Read afresh per quest: the quests after a timed one that ends now still get this event.
                    var timed = hub.CurrentTimeQwest;
                    // With A, T and B active and T timed, A is skipped and T gets the event; if T
                    // ends there, CurrentTimeQwest becomes null and B gets it too. A is not
                    // revisited.
                    if (timed == null || timed == copy[i]) action(copy[i]);
                }
            }
            finally
            {
                // The shared pool outlives the delivery, so references left in the array could
                // keep finished quests in memory.
                Array.Clear(copy, 0, n);
                ArrayPool<Qwest>.Shared.Return(copy);
            }
        }

        /// <summary>
        /// Works like ByPass but without the timed-quest test: a running timed quest does not hold
        /// events back from achievements.
        /// </summary>
        void ByByPass(AchievementAction action)
        {
            var active = hub.activeAchievements;
            int n = active.Count;
            if (n == 0) return;
            var copy = ArrayPool<Achievement>.Shared.Rent(n);
            active.CopyTo(copy);
            try
            {
                for (int i = 0; i < n; i++) action(copy[i]);
            }
            finally
            {
                Array.Clear(copy, 0, n);
                ArrayPool<Achievement>.Shared.Return(copy);
            }
        }
    }
}
