using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Quorvel.LevelChecker;

/// <summary>
/// A position of a game in play, kept so that the search can go back to it without playing the line again.
/// Taking one walks every object the game reaches (the board, its cells and tiles, the ramp, the train, the
/// director, the checker's overlay and scene, their lists and dictionaries) and keeps a shallow copy of each;
/// putting it back writes every copied field into the very object it came from. Objects made after the position
/// was taken are simply no longer reached once it is back. Nothing of the rules is repeated here, so whatever
/// the model keeps in its fields is saved, whatever it is called.
/// <para>
/// Not walked: fields marked [NonSerialized] (spares and caches that are no part of a position), texts, types,
/// the board's context (its running indexes only count while a board is built), shared comparers, and objects of
/// other libraries than the model's, the checker's and the standard collections; references to them are kept as
/// they are. Delegates are values: their targets are walked, not copied.
/// </para>
/// </summary>
public sealed class GameSnapshot
{
    private readonly Dictionary<object, Saved> _saved = new(ReferenceEqualityComparer.Instance);
    private readonly List<Saved> _taken = [];
    private readonly Stack<Saved> _pending = new();
    private readonly Dictionary<Type, ObjectShape?> _shapes = [];
    private int _generation;

    /// <summary>Objects saved by the last <see cref="Take"/>.</summary>
    public int Count => _taken.Count;

    /// <summary>Saves the state of everything reachable from <paramref name="root"/>.</summary>
    public void Take(object root)
    {
        _generation++;
        _taken.Clear();
        _pending.Clear();
        Reach(root);
        while (_pending.Count > 0)
        {
            var saved = _pending.Pop();
            saved.Shape.VisitReferences(saved.Original, this);

            // Most objects were in the last position too: their copies are written over.
            if (saved.Copy is null)
            {
                saved.Copy = saved.Shape.Clone(saved.Original);
            }
            else
            {
                saved.Shape.CopyInto(saved.Copy, saved.Original);
            }

            _taken.Add(saved);
        }

        // Objects no longer reached are let go now and then.
        if (_saved.Count > 2 * _taken.Count + 64)
        {
            foreach (var (item, saved) in _saved)
            {
                if (saved.Generation != _generation)
                {
                    _saved.Remove(item);
                }
            }
        }
    }

    /// <summary>Puts every saved object back as it was when the snapshot was taken.</summary>
    public void Restore()
    {
        foreach (var saved in _taken)
        {
            saved.Shape.CopyInto(saved.Original, saved.Copy!);
        }
    }

    internal void Reach(object? item)
    {
        if (item is null)
        {
            return;
        }

        if (item is Delegate handlers)
        {
            // A delegate never changes: the targets worth walking are worked out once for each one.
            foreach (var target in Targets.GetValue(handlers, MakeTargets))
            {
                Reach(target);
            }

            return;
        }

        if (_saved.TryGetValue(item, out var saved))
        {
            if (saved.Generation == _generation)
            {
                return;
            }
        }
        else
        {
            var type = item.GetType();
            if (!_shapes.TryGetValue(type, out var shape))
            {
                shape = ObjectShape.Walked(type) ? ObjectShape.Of(type) : null;
                _shapes[type] = shape;
            }

            if (shape is null)
            {
                return;
            }

            saved = new Saved(item, shape);
            _saved[item] = saved;
        }

        saved.Generation = _generation;
        _pending.Push(saved);
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Delegate, object[]> Targets = new();
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Delegate, object[]>.CreateValueCallback MakeTargets = FindTargets;

    private static object[] FindTargets(Delegate handlers)
    {
        var targets = new List<object>();
        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            if (handler.Target is { } target && ObjectShape.Walked(target.GetType()) && !targets.Contains(target))
            {
                targets.Add(target);
            }
        }

        return [.. targets];
    }

    /// <summary>One object and its copy.</summary>
    private sealed class Saved(object original, ObjectShape shape)
    {
        public readonly object Original = original;
        public readonly ObjectShape Shape = shape;
        public object? Copy;
        public int Generation;
    }

    /// <summary>How one type is walked, copied and put back; built once per type.</summary>
    private sealed class ObjectShape
    {
        private static readonly ConcurrentDictionary<Type, ObjectShape> Shapes = new();
        private static readonly ConcurrentDictionary<Type, bool> WalkedTypes = new();
        private static readonly Func<object, object> ShallowCopy = typeof(object)
            .GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!
            .CreateDelegate<Func<object, object>>();

        private static readonly Assembly[] OwnAssemblies = [typeof(BoardMatrix.GameClasses.Board).Assembly, typeof(GameSnapshot).Assembly];
        private static readonly Assembly[] CollectionAssemblies = [typeof(List<>).Assembly, typeof(SortedDictionary<,>).Assembly];
        private static readonly MethodInfo ReachMethod = typeof(GameSnapshot).GetMethod(nameof(Reach), BindingFlags.Instance | BindingFlags.NonPublic)!;

        private readonly Action<object, GameSnapshot> _visit;
        private readonly Action<object, object> _copyInto;
        private readonly bool _isArray;

        private ObjectShape(Type type)
        {
            _isArray = type.IsArray;
            _visit = BuildVisitor(type);
            _copyInto = _isArray ? CopyArray : BuildCopier(type);
        }

        public static ObjectShape Of(Type type) => Shapes.GetOrAdd(type, static t => new ObjectShape(t));

        /// <summary>Whether objects of this type are walked and saved.</summary>
        public static bool Walked(Type type) => WalkedTypes.GetOrAdd(type, static t => IsWalked(t));

        public void VisitReferences(object item, GameSnapshot snapshot) => _visit(item, snapshot);

        public object Clone(object item) => _isArray ? ((Array)item).Clone() : ShallowCopy(item);

        public void CopyInto(object target, object source) => _copyInto(target, source);

        private static void CopyArray(object target, object source) => Array.Copy((Array)source, (Array)target, ((Array)source).Length);

        private static bool IsWalked(Type type)
        {
            if (type == typeof(string) || typeof(Delegate).IsAssignableFrom(type) || typeof(MemberInfo).IsAssignableFrom(type) ||
                type == typeof(BoardContext) || type.IsPointer)
            {
                return false;
            }

            if (type.IsArray)
            {
                return true;
            }

            if (typeof(IEqualityComparer).IsAssignableFrom(type) || typeof(IComparer).IsAssignableFrom(type) ||
                type.GetInterfaces().Any(i => i.IsGenericType && (i.GetGenericTypeDefinition() == typeof(IEqualityComparer<>) || i.GetGenericTypeDefinition() == typeof(IComparer<>))))
            {
                return false;
            }

            if (OwnAssemblies.Contains(type.Assembly))
            {
                return true;
            }

            // The standard collections (lists, dictionaries, sorted dictionaries, sets, stacks, queues) and their parts.
            var outer = type;
            while (outer.DeclaringType is { } declaring)
            {
                outer = declaring;
            }

            return outer.Namespace == "System.Collections.Generic" && CollectionAssemblies.Contains(outer.Assembly);
        }

        /// <summary>The fields of a position: every instance field but those marked as not part of the state ([NonSerialized]).</summary>
        private static IEnumerable<FieldInfo> InstanceFields(Type type)
        {
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            {
                foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (!field.IsDefined(typeof(NonSerializedAttribute), inherit: false))
                    {
                        yield return field;
                    }
                }
            }
        }

        /// <summary>Whether a value of this type can hold a reference worth walking.</summary>
        private static bool HoldsReferences(Type type, int depth = 0)
        {
            if (type.IsPointer || type.IsPrimitive || type.IsEnum || depth > 8)
            {
                return false;
            }

            if (!type.IsValueType)
            {
                return true;
            }

            return InstanceFields(type).Any(f => HoldsReferences(f.FieldType, depth + 1));
        }

        private static Action<object, GameSnapshot> BuildVisitor(Type type)
        {
            var item = Expression.Parameter(typeof(object), "item");
            var snapshot = Expression.Parameter(typeof(GameSnapshot), "snapshot");
            var body = new List<Expression>();
            if (type.IsArray)
            {
                var element = type.GetElementType()!;
                if (!HoldsReferences(element))
                {
                    return static (_, _) => { };
                }

                if (type.GetArrayRank() != 1)
                {
                    // A grid of cells: walked through the array's own enumerator (values of a struct type boxed).
                    var shape = element.IsValueType ? Of(element) : null;
                    return (item, snapshot) =>
                    {
                        foreach (var value in (Array)item)
                        {
                            if (shape is null)
                            {
                                snapshot.Reach(value);
                            }
                            else if (value is not null)
                            {
                                shape.VisitReferences(value, snapshot);
                            }
                        }
                    };
                }

                var array = Expression.Variable(type, "array");
                var i = Expression.Variable(typeof(int), "i");
                var end = Expression.Label("end");
                var visitElement = new List<Expression>();
                VisitValue(Expression.ArrayIndex(array, i), element, snapshot, visitElement, 0);
                body.Add(Expression.Block(
                    [array, i],
                    Expression.Assign(array, Expression.Convert(item, type)),
                    Expression.Assign(i, Expression.Constant(0)),
                    Expression.Loop(
                        Expression.IfThenElse(
                            Expression.LessThan(i, Expression.ArrayLength(array)),
                            Expression.Block(visitElement.Append(Expression.PostIncrementAssign(i))),
                            Expression.Break(end)),
                        end)));
            }
            else
            {
                var typed = Expression.Variable(type, "typed");
                var visits = new List<Expression> { Expression.Assign(typed, Expression.Convert(item, type)) };
                foreach (var field in InstanceFields(type))
                {
                    VisitValue(Expression.Field(typed, field), field.FieldType, snapshot, visits, 0);
                }

                if (visits.Count == 1)
                {
                    return static (_, _) => { };
                }

                body.Add(Expression.Block([typed], visits));
            }

            return Expression.Lambda<Action<object, GameSnapshot>>(Expression.Block(body), item, snapshot).Compile();
        }

        private static void VisitValue(Expression value, Type type, ParameterExpression snapshot, List<Expression> into, int depth)
        {
            if (!HoldsReferences(type) || depth > 8)
            {
                return;
            }

            if (!type.IsValueType)
            {
                into.Add(Expression.Call(snapshot, ReachMethod, Expression.Convert(value, typeof(object))));
                return;
            }

            if (Nullable.GetUnderlyingType(type) is { } inner)
            {
                var held = Expression.Variable(type, "held");
                var visits = new List<Expression>();
                VisitValue(Expression.Property(held, "Value"), inner, snapshot, visits, depth + 1);
                if (visits.Count > 0)
                {
                    into.Add(Expression.Block([held], Expression.Assign(held, value), Expression.IfThen(Expression.Property(held, "HasValue"), Expression.Block(visits))));
                }

                return;
            }

            var local = Expression.Variable(type, "value");
            var fields = new List<Expression>();
            foreach (var field in InstanceFields(type))
            {
                VisitValue(Expression.Field(local, field), field.FieldType, snapshot, fields, depth + 1);
            }

            if (fields.Count > 0)
            {
                into.Add(Expression.Block([local], fields.Prepend(Expression.Assign(local, value))));
            }
        }

        /// <summary>target.f = source.f for every field that can change (read-only fields never do).</summary>
        private static Action<object, object> BuildCopier(Type type)
        {
            var target = Expression.Parameter(typeof(object), "target");
            var source = Expression.Parameter(typeof(object), "source");
            var to = Expression.Variable(type, "to");
            var from = Expression.Variable(type, "from");
            var body = new List<Expression>
            {
                Expression.Assign(to, Expression.Convert(target, type)),
                Expression.Assign(from, Expression.Convert(source, type)),
            };
            foreach (var field in InstanceFields(type).Where(f => !f.IsInitOnly && !f.IsLiteral))
            {
                body.Add(Expression.Assign(Expression.Field(to, field), Expression.Field(from, field)));
            }

            if (body.Count == 2)
            {
                return static (_, _) => { };
            }

            return Expression.Lambda<Action<object, object>>(Expression.Block([to, from], body), target, source).Compile();
        }
    }
}
