/*
 * Drives a stack of components that are shown on Enter and hidden on Exit. States are registered
 * by name in stateDict, where Init hides them, and pushing or popping then moves them on and off
 * stateStack. The state under the top is not exited by a push nor entered again by a pop; it is
 * only passed along as the from or to argument, so it stays shown unless a subclass does
 * otherwise.
 */
using Pelmora.Engine;

namespace Ferrowind
{
    /// <summary>A state of a <see cref="MonoStateMachine{T}"/>: shown while entered, hidden otherwise.</summary>
    public abstract class MonoState : Component
    {
        public virtual void Init(MonoStateMachine<MonoState>? monoStateMachine) => gameObject.SetActive(false);

        public virtual void Enter(MonoState? from, object[]? param) => gameObject.SetActive(true);

        public virtual void Exit(MonoState? to, object[]? param) => gameObject.SetActive(false);

        public abstract string GetName();
    }

    /// <summary>A stack of states, registered by name; the last entry is the top.</summary>
    public class MonoStateMachine<T> where T : MonoState
    {
        protected readonly List<T> stateStack = new();
        protected readonly Dictionary<string, T> stateDict = new();

        public MonoStateMachine(T[]? monoStates)
        {
            if (monoStates == null) return;
            foreach (var state in monoStates)
            {
                // A machine of a narrower state type is not a machine of MonoState; such states get none.
                state.Init(this as MonoStateMachine<MonoState>);
                // Add throws when two states share a name, whereas AddState answers false.
                stateDict.Add(state.GetName(), state);
            }
        }

        /// <summary>Registers one more state (false when its name is taken).</summary>
        public bool AddState(T state)
        {
            // Checked before Init, so a refused state is not hidden.
            if (stateDict.ContainsKey(state.GetName())) return false;
            state.Init(this as MonoStateMachine<MonoState>);
            stateDict.Add(state.GetName(), state);
            return true;
        }

        public T? Owner => stateStack.Count == 0 ? null : stateStack[^1];

        /// <summary>
        /// This is the live list, not a copy: a push or pop inside a foreach over it makes the loop
        /// throw.
        /// </summary>
        public IReadOnlyList<T> Stack => stateStack;

        /// <summary>
        /// The pop comes first, so the new state's from is the one below the old top. With A, B on
        /// the stack, switching to C calls B.Exit with A, then C.Enter with A, and leaves A, C.
        /// </summary>
        public virtual void SwitchState(string name, object[]? exitParams, object[]? enterParams)
        {
            PopState(exitParams);
            PushState(name, enterParams);
        }

        public virtual void PushState(string name, object[]? enterParams)
        {
            if (!stateDict.TryGetValue(name, out var state))
            {
                Log.Error("Can't find the state named " + name);
                return;
            }
            if (TryGetState(name, out _)) Log.Error("It is already included " + name);
            // Read before the Add, since afterwards Owner would be the entering state itself.
            var from = Owner;
            stateStack.Add(state);
            state.Enter(from, enterParams);
        }

        /// <summary>
        /// Takes the state object directly, so it need not be in stateDict; Init is not called
        /// here.
        /// </summary>
        public virtual void PushNewState(T state, object[]? enterParams)
        {
            var name = state.GetName();
            if (TryGetState(name, out _)) Log.Error("It is already included " + name);
            var from = Owner;
            stateStack.Add(state);
            state.Enter(from, enterParams);
        }

        public virtual void PopState(object[]? exitParams)
        {
            if (stateStack.Count == 0)
            {
                Log.Error("State stack is empty");
                return;
            }
            var removed = stateStack[^1];
            // Removed before Exit runs, so Owner is already the uncovered state, or null if the
            // stack is now empty.
            stateStack.RemoveAt(stateStack.Count - 1);
            removed.Exit(Owner, exitParams);
        }

        public virtual void RemoveState(string name, object[]? exitParams)
        {
            // Searches from the top, so for A, B, A removing A takes the upper one. Exit gets null
            // because the state may leave from the middle, with no successor.
            for (var i = stateStack.Count - 1; i >= 0; i--)
            {
                var s = stateStack[i];
                if (s.GetName() != name) continue;
                s.Exit(null, exitParams);
                // Exit may have changed the stack; remove this entry wherever it now stands.
                var at = stateStack.LastIndexOf(s);
                if (at >= 0) stateStack.RemoveAt(at);
                return;
            }
            Log.Error("It is not included " + name);
        }

        /// <summary>
        /// Looks among registered states, on the stack or not; on false, state is null despite its
        /// type.
        /// </summary>
        public bool TryGetStateByNameInDict(string stateName, out T state)
        {
            var ok = stateDict.TryGetValue(stateName, out var s);
            state = s!;
            return ok;
        }

        public bool TryGetTopState(out T state)
        {
            state = Owner!;
            return stateStack.Count > 0;
        }

        public bool TryGetState(string name, out T state)
        {
            foreach (var s in stateStack)
            {
                if (s.GetName() == name)
                {
                    state = s;
                    return true;
                }
            }
            state = null!;
            return false;
        }

        public bool HasStateInStack(string name) => TryGetState(name, out _);

        public int GetStackCount() => stateStack.Count;
    }
}
