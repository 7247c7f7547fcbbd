/*
 * Clones an object tree in two passes. CopyTree first creates the objects and their still unfilled
 * components and records source and copy in a shared CopyContext; CopyFields then fills the
 * components, so a reference to an object later in the tree already has a copy to point at.
 * TypeCopier compiles one field copier per type, and the compiled code calls back into the context
 * for reference values. Instantiate runs both passes detached from the runtime, then names, places
 * and attaches the result.
 */
using System.Collections;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Deep copies of object trees. Every component is copied field by field: references to objects and components
/// inside the copied tree point into the copy, references to anything else are shared; arrays, lists and
/// [Serializable] records are copied; events, [NonSerialized] fields and readonly fields keep the new instance's
/// own values (readonly lists are refilled, readonly [Serializable] records take the template's values).
/// </summary>
public static class Instantiation
{
    /// <summary>
    /// Passing a component copies its whole object and children, and the matching component of the
    /// copy is returned. A rotation has effect only together with a position, and
    /// worldPositionStays only with a parent and no position.
    /// </summary>
    internal static T Instantiate<T>(T original, Transform? parent, Vector3? position, Quaternion? rotation, bool worldPositionStays) where T : EngineObject
    {
        if (!original.IsAlive()) throw new ArgumentException("The object to instantiate was destroyed");
        var rt = EngineRuntime.RequireCurrent();
        GameObject srcRoot = original switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => throw new NotSupportedException($"Cannot instantiate a {original.GetType().Name}"),
        };

        var ctx = new CopyContext();
        GameObject copy;
        // Both passes finish inside this scope, so placement and the refresh or attachment below
        // work on a copy whose fields are filled.
        using (rt.Detached())
        {
            copy = CopyTree(srcRoot, null, ctx);
            ctx.CopyFields();
        }
        copy.Name = srcRoot.Name + "(Clone)";

        if (parent != null)
        {
            copy.Transform.SetParentDetachedInto(parent);
            if (position.HasValue) copy.Transform.SetPositionAndRotation(position.Value, rotation ?? Quaternion.Identity);
            else if (worldPositionStays) copy.Transform.SetPositionAndRotation(srcRoot.Transform.Position, srcRoot.Transform.Rotation);
            // Follows the placement, so whatever the refresh starts finds the copy at its final
            // position.
            rt.RefreshTree(copy, becameInactive: false);
        }
        else
        {
            if (position.HasValue) copy.Transform.SetPositionAndRotation(position.Value, rotation ?? Quaternion.Identity);
            rt.Scenes.AttachToActive(copy);
        }

        return original is GameObject ? (T)(EngineObject)copy : (T)ctx.Map(original);
    }

    static GameObject CopyTree(GameObject src, Transform? parent, CopyContext ctx)
    {
        var dst = new GameObject(src.Name, src.ActiveSelf) { Tag = src.Tag, Layer = src.Layer };
        ctx.Add(src, dst);
        ctx.Add(src.Transform, dst.Transform);
        if (parent != null)
        {
            dst.Transform._parent = parent;
            parent._children.Add(dst.Transform);
        }
        dst.Transform.CopyLocalFrom(src.Transform);
        var comps = src._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var sc = comps[i];
            if (sc is Transform || sc.IsDestroyed) continue;
            var dc = TypeCopier.Of(sc.GetType()).CreateComponent();
            // Attached directly instead of through AttachComponent, which would refresh the
            // component while its fields still hold constructor values.
            dc._gameObject = dst;
            dst._components.Add(dc);
            ctx.Add(sc, dc);
            // Only these pairs go through CopyFields; objects and Transforms have their values set
            // by this method.
            ctx.Pairs.Add((sc, dc));
        }
        var ch = src.Transform._children;
        for (int i = 0; i < ch.Count; i++)
            if (!ch[i].GameObject.IsDestroyed) CopyTree(ch[i].GameObject, dst.Transform, ctx);
        // The constructor set the flag from ActiveSelf alone. For an inactive root with active B
        // and active C below it, C is first active under B, then B's own recompute finds the root
        // inactive and switches off B and C.
        dst.RecomputeActiveFromParent();
        return dst;
    }

    /// <summary>Copies the fields of one object into another of the same type, remapping through <paramref name="ctx"/>.</summary>
    internal sealed class CopyContext
    {
        readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);
        public readonly List<(object src, object dst)> Pairs = new();

        public void Add(object src, object dst) => _map[src] = dst;

        public object Map(object src) => _map.TryGetValue(src, out var d) ? d : src;

        public void CopyFields()
        {
            for (int i = 0; i < Pairs.Count; i++)
            {
                var (s, d) = Pairs[i];
                TypeCopier.Of(s.GetType()).Copy(s, d, this);
            }
        }

        /// <summary>The copy's value for one field.</summary>
        public object? CopyValue(object? value, object? fresh)
        {
            // Case order matters: GameObject and Component are EngineObjects too and must be
            // remapped before the general case shares the rest. The fresh argument, the new
            // instance's current value, is used only for delegates; array and list items pass null
            // for it.
            switch (value)
            {
                case null: return null;
                case string: return value;
                case GameObject or Component: return Map(value);
                case EngineObject: return value;
                case Delegate: return fresh;
                case Array arr: return CopyArray(arr);
                case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                    return CopyList(list);
                case IDictionary dict:
                    return CopyDictionary(dict);
            }
            var t = value.GetType();
            if (t.IsValueType) return value;
            if (t.IsDefined(typeof(SerializableAttribute), false) && !typeof(IEnumerable).IsAssignableFrom(t))
            {
                // A record reached twice yields one copy, so two fields sharing it in the template
                // share its copy too.
                if (_map.TryGetValue(value, out var done)) return done;
                var copier = TypeCopier.Of(t);
                var clone = copier.Create();
                // Entered before its fields are copied: if record A points to B and B back to A,
                // the second visit to A finds this entry and the recursion ends.
                _map[value] = clone;
                copier.Copy(value, clone, this);
                return clone;
            }
            // Other reference types, such as a HashSet, are shared with the template.
            return value;
        }

        /// <summary>
        /// Arrays and lists are not entered in the map, so two fields holding the same one end up
        /// with a copy each.
        /// </summary>
        Array CopyArray(Array arr)
        {
            var et = arr.GetType().GetElementType()!;
            var copy = Array.CreateInstance(et, arr.Length);
            if (IsPlain(et)) { Array.Copy(arr, copy, arr.Length); return copy; }
            for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), null), i);
            return copy;
        }

        IList CopyList(IList list)
        {
            var t = list.GetType();
            var copy = (IList)Activator.CreateInstance(t, list.Count)!;
            FillList(list, copy);
            return copy;
        }

        /// <summary>Copies a record's fields into the copy's own instance (a readonly field keeps its object).</summary>
        public void CopyInto(object src, object dst)
        {
            _map[src] = dst;
            TypeCopier.Of(src.GetType()).Copy(src, dst, this);
        }

        public void FillList(IList src, IList dst)
        {
            // Drops items the new instance's constructor may have added, which would otherwise
            // precede the template's.
            dst.Clear();
            bool plain = IsPlain(src.GetType().GetGenericArguments()[0]);
            for (int i = 0; i < src.Count; i++) dst.Add(plain ? src[i] : CopyValue(src[i], null));
        }

        IDictionary CopyDictionary(IDictionary dict)
        {
            var copy = (IDictionary)Activator.CreateInstance(dict.GetType())!;
            foreach (DictionaryEntry e in dict) copy[CopyValue(e.Key, null)!] = CopyValue(e.Value, null);
            return copy;
        }

        /// <summary>
        /// True when items can be copied as they are, with nothing inside to remap: int, an enum,
        /// string or Vector3, but not a struct holding a string or object.
        /// </summary>
        static bool IsPlain(Type t) => t.IsPrimitive || t.IsEnum || t == typeof(string) || (t.IsValueType && !ContainsReferences(t));

        static bool ContainsReferences(Type t)
            => (bool)typeof(RuntimeHelpers).GetMethod(nameof(RuntimeHelpers.IsReferenceOrContainsReferences))!.MakeGenericMethod(t).Invoke(null, null)!;
    }

    /// <summary>A compiled field copier and factory for one type.</summary>
    internal sealed class TypeCopier
    {
        // Compiled from the type alone, the same in every runtime: one cache for the process, behind a lock.
        static readonly Dictionary<Type, TypeCopier> _cache = new();
        static readonly Lock _lock = new();

        readonly Func<object> _create;
        readonly Action<object, object, CopyContext> _copy;

        TypeCopier(Type t)
        {
            // Non-public constructors count as well. Without a parameterless one the instance is
            // made with zeroed fields and no initialisers run, so its readonly fields can be null,
            // which the copier tests for.
            var ctor = t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            _create = ctor != null
                ? Expression.Lambda<Func<object>>(Expression.Convert(Expression.New(ctor), typeof(object))).Compile()
                : () => RuntimeHelpers.GetUninitializedObject(t);
            _copy = BuildCopier(t);
        }

        public object Create() => _create();
        public Component CreateComponent() => (Component)_create();
        public void Copy(object src, object dst, CopyContext ctx) => _copy(src, dst, ctx);

        public static TypeCopier Of(Type t)
        {
            lock (_lock)
            {
                if (!_cache.TryGetValue(t, out var c)) _cache[t] = c = new TypeCopier(t);
                return c;
            }
        }

        /// <summary>
        /// Name lookup without flags finds public methods only and fails on overloads, so these
        /// three must stay public and have unique names.
        /// </summary>
        static readonly MethodInfo CopyValueMethod = typeof(CopyContext).GetMethod(nameof(CopyContext.CopyValue))!;
        static readonly MethodInfo FillListMethod = typeof(CopyContext).GetMethod(nameof(CopyContext.FillList))!;
        static readonly MethodInfo CopyIntoMethod = typeof(CopyContext).GetMethod(nameof(CopyContext.CopyInto))!;

        static Action<object, object, CopyContext> BuildCopier(Type t)
        {
            var src = Expression.Parameter(typeof(object), "src");
            var dst = Expression.Parameter(typeof(object), "dst");
            var ctx = Expression.Parameter(typeof(CopyContext), "ctx");
            var s = Expression.Variable(t, "s");
            var d = Expression.Variable(t, "d");
            var body = new List<Expression>
            {
                Expression.Assign(s, Expression.Convert(src, t)),
                Expression.Assign(d, Expression.Convert(dst, t)),
            };
            // GetFields on a derived type leaves out the private fields of its bases, so the walk
            // goes up level by level, with DeclaredOnly preventing repeats. It stops before
            // EngineObject, whose fields the copy keeps as its own.
            for (var type = t; type != null && type != typeof(EngineObject) && type != typeof(object); type = type.BaseType)
            {
                foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                    var ft = f.FieldType;
                    // Backing fields of events are caught here; CopyValue's delegate case covers a
                    // delegate stored in a field of another declared type, such as object.
                    if (typeof(Delegate).IsAssignableFrom(ft)) continue;
                    var sf = Expression.Field(s, f);
                    var df = Expression.Field(d, f);
                    // A readonly field is never assigned: its list or record is filled in place
                    // when both sides are non-null, and other kinds keep what the constructor
                    // gave.
                    if (f.IsInitOnly)
                    {
                        // Readonly lists keep their instance and get the template's items.
                        if (typeof(IList).IsAssignableFrom(ft) && !ft.IsArray)
                            body.Add(Expression.IfThen(
                                Expression.AndAlso(Expression.NotEqual(sf, Expression.Constant(null, ft)), Expression.NotEqual(df, Expression.Constant(null, ft))),
                                Expression.Call(ctx, FillListMethod, Expression.Convert(sf, typeof(IList)), Expression.Convert(df, typeof(IList)))));
                        // Readonly records keep their instance and get the template's values.
                        else if (!ft.IsValueType && ft.IsDefined(typeof(SerializableAttribute), false) && !typeof(IEnumerable).IsAssignableFrom(ft))
                            body.Add(Expression.IfThen(
                                Expression.AndAlso(Expression.NotEqual(sf, Expression.Constant(null, ft)), Expression.NotEqual(df, Expression.Constant(null, ft))),
                                Expression.Call(ctx, CopyIntoMethod, Expression.Convert(sf, typeof(object)), Expression.Convert(df, typeof(object)))));
                        continue;
                    }
                    if (ft.IsValueType || ft == typeof(string))
                        body.Add(Expression.Assign(df, sf));
                    else
                        body.Add(Expression.Assign(df, Expression.Convert(
                            Expression.Call(ctx, CopyValueMethod, Expression.Convert(sf, typeof(object)), Expression.Convert(df, typeof(object))), ft)));
                }
            }
            // With a struct, d would be an unboxed copy and the assignments would not reach the
            // caller's object.
            if (t.IsValueType) throw new NotSupportedException("Value types are copied by assignment");
            var block = Expression.Block(new[] { s, d }, body);
            return Expression.Lambda<Action<object, object, CopyContext>>(block, src, dst, ctx).Compile();
        }
    }
}
