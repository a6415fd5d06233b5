/*
 * Checks that static state registered with SharedState returns to its starting values on ResetAll,
 * so one run cannot leak into the next. Static holder classes register their members from their
 * own initializers, through a lambda that names the member. One test changes them all and resets;
 * the other feeds in registrations that must be refused.
 */
using Pelmora.Engine;

namespace Pelmora.Engine.Tests;

public class SharedStateTests
{
    private sealed class Bag
    {
        public readonly List<int> Items = new();
    }

    private static class Shared
    {
        public static int Speed = SharedState.Start(() => Speed, 2);
        public static string Name { get; set; } = SharedState.Start(() => Name, "start");
        public static event Action? Changed = SharedState.Start(() => Changed, null);
        /// <summary>
        /// A mutable object needs a factory: putting the same Bag back would keep the 7 added to
        /// it.
        /// </summary>
        public static Bag Items = SharedState.StartNew(() => Items, () => new Bag());

        public static bool HasListeners => Changed != null;
    }

    private static class PerType<T>
    {
        /// <summary>
        /// Each closed generic type has its own static field, so the int and string copies register
        /// separately.
        /// </summary>
        public static int Count = SharedState.Start(() => Count, 1);
    }

    private static class Faulty
    {
        public static int Twice = SharedState.Start(() => Twice, 1);
        public static readonly int Fixed = 3;
        public static int Computed { get => Twice; set => Twice = value; }
    }

    [Fact]
    public void A_reset_puts_fields_properties_events_and_generic_copies_back_to_their_start()
    {
        Shared.Speed = 4;
        Shared.Name = "changed";
        Shared.Changed += () => { };
        var bag = Shared.Items;
        bag.Items.Add(7);
        PerType<int>.Count = 5;
        PerType<string>.Count = 6;

        SharedState.ResetAll();

        Assert.Equal(2, Shared.Speed);
        Assert.Equal("start", Shared.Name);
        Assert.False(Shared.HasListeners);
        Assert.NotSame(bag, Shared.Items);
        Assert.Empty(Shared.Items.Items);
        Assert.Equal(1, PerType<int>.Count);
        Assert.Equal(1, PerType<string>.Count);
    }

    public static TheoryData<string, Action> Refused => new()
    {
        { "registered twice", () => SharedState.Start(() => Faulty.Twice, 2) },
        { "read-only", () => SharedState.Start(() => Faulty.Fixed, 3) },
        { "a property with code", () => SharedState.Start(() => Faulty.Computed, 1) },
        { "not a member", () => SharedState.Start(() => 1 + Faulty.Twice, 1) },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_registration_that_cannot_be_reset_faithfully_is_refused(string what, Action register)
    {
        // Reading the field runs Faulty's static initializers first. Otherwise its own valid
        // registration could happen inside the refused call and raise the count compared below.
        _ = Faulty.Twice;
        var count = SharedState.Fields.Count;
        var ex = Record.Exception(register);
        Assert.True(ex is ArgumentException, $"{what}: {ex?.GetType().Name ?? "accepted"}");
        Assert.Equal(count, SharedState.Fields.Count);
    }
}
