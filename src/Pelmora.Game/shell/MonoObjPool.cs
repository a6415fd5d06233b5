/*
 * Hands out copies of one template and takes them back for reuse, so that most requests need no
 * new copy. A copy is idle and inactive in _waitObjs or active in UseObjs; Pop moves it from the
 * first to the second, Push moves it back. The constructor fills the idle stack, and Pop calls
 * CreateObj again when it runs dry.
 */
using Pelmora.Engine;

/// <summary>A pool of copies of one template; idle copies are inactive under the holder.</summary>
public class MonoObjPool<T> where T : Component
{
    private readonly Template _template;
    private readonly Transform _holder;
    private readonly int _increaseAmount;
    private readonly Stack<T> _waitObjs = new();

    public LinkedList<T> UseObjs { get; } = new();

    public MonoObjPool(Template template, int poolSize, int incresaseAmount, Transform holder)
    {
        _template = template;
        _holder = holder;
        _increaseAmount = incresaseAmount;
        CreateObj(poolSize);
    }

    public MonoObjPool(Template template, int poolSize, Transform holder) : this(template, poolSize, 1, holder)
    {
    }

    public void CreateObj(int createCount)
    {
        for (var i = 0; i < createCount; i++)
        {
            var obj = _template.Instantiate(_holder);
            var c = obj.GetComponent<T>();
            if (c == null)
            {
                // Further copies of this template would lack the component too, so the batch ends
                // here.
                Log.Error($"Template '{_template.name}' has no {typeof(T).Name}; the pool cannot use it.");
                obj.Destroy();
                return;
            }
            obj.SetActive(false);
            _waitObjs.Push(c);
        }
    }

    public T? Pop()
    {
        // With a pool size of 2 and an increase of 3, the third Pop without a Push creates three
        // copies and leaves two idle.
        if (_waitObjs.Count == 0) CreateObj(_increaseAmount);
        if (_waitObjs.Count == 0) return null; // an increase amount of 0 has nothing to hand out
        var c = _waitObjs.Pop();
        UseObjs.AddFirst(c);
        c.gameObject.SetActive(true);
        return c;
    }

    public C? Pop<C>() where C : class => Pop()?.GetComponent<C>();

    public void Push(T _object)
    {
        _object.transform.SetParent(_holder, keepWorld: false);
        _object.gameObject.SetActive(false);
        UseObjs.Remove(_object);
        _waitObjs.Push(_object);
    }

    /// <summary>
    /// Push removes the first entry on each round, which ends the loop; a foreach would throw
    /// because the list changes under it.
    /// </summary>
    public void CollectionAll()
    {
        while (UseObjs.First != null) Push(UseObjs.First.Value);
    }
}
