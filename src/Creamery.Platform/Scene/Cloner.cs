using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Creamery.Platform;

/// <summary>
/// Deep-clones game object trees. Components are copied field by field with a copier compiled once per type:
/// references to objects inside the cloned tree are remapped to their copies, lists and arrays are copied,
/// [Serializable] plain records are deep-copied, [Serializable] structs that hold such references are copied with
/// them remapped, and everything else (meshes, materials, data assets) is shared.
/// Fields marked [NonSerialized] keep the value the new component was constructed with.
/// </summary>
public static class Cloner
{
    [ThreadStatic] private static CloneContext? _context;

    /// <summary>Trees cloned on this thread so far (read by the allocation profile of the benchmarks).</summary>
    [ThreadStatic] internal static long clonesMade;

    internal static GameObject Instantiate(GameObject template, Vector3? position, Quaternion? rotation, Transform? parent, bool worldSpace)
        => Instantiate(template, position, rotation, parent, worldSpace, null, out _);

    /// <summary>Clones the object of <paramref name="template"/> and returns the copy of that component.</summary>
    internal static T InstantiateComponent<T>(T template, Vector3? position, Quaternion? rotation, Transform? parent, bool worldSpace) where T : Component
    {
        Instantiate(template.gameObject, position, rotation, parent, worldSpace, template, out var copy);
        return (T)copy!;
    }

    private static GameObject Instantiate(GameObject template, Vector3? position, Quaternion? rotation, Transform? parent, bool worldSpace,
        Object? wanted, out Object? wantedCopy)
    {
        if (template is null) throw new ArgumentNullException(nameof(template));
        clonesMade++;
        var world = World.Current;
        var ctx = _context ??= new CloneContext();
        if (ctx.busy) ctx = new CloneContext(); // a clone made from inside OnCloned of another clone
        ctx.busy = true;
        try
        {
            var root = CreateTree(template, world, ctx, null);
            var comps = ctx.components;
            for (int i = 0; i < comps.Count; i++) comps[i].info.copier(comps[i].src, comps[i].dst, ctx);
            for (int i = 0; i < comps.Count; i++) comps[i].dst.OnCloned(comps[i].src);

            // placement
            if (parent is not null)
            {
                root.transform.SetParent(parent, false);
                if (worldSpace && position is null)
                {
                    root.transform.position = template.transform.position;
                    root.transform.rotation = template.transform.rotation;
                }
            }
            if (position is not null) root.transform.position = position.Value;
            if (rotation is not null) root.transform.rotation = rotation.Value;

            // activate the whole tree at once, parents before children
            var objs = ctx.objects;
            for (int i = 0; i < objs.Count; i++)
                if (objs[i].dst != root) objs[i].dst.SetActiveSilently(objs[i].src.activeSelf);
            wantedCopy = wanted is null ? null : ctx.MapObject(wanted);
            ctx.End(); // before waking: Awake may clone again
            if (template.activeSelf) root.SetActive(true);
            return root;
        }
        finally
        {
            ctx.End();
        }
    }

    private static GameObject CreateTree(GameObject src, World world, CloneContext ctx, Transform? parent)
    {
        int live = 1;
        for (int i = 1; i < src.components.Count; i++) if (!src.components[i].destroyed) live++;
        var dst = new GameObject(src.name, world, active: false, parent, live) { layer = src.layer };
        dst.CopyTagFrom(src);
        dst.transform.children.Reserve(src.transform.children.Count);
        ctx.Add(src, dst);
        ctx.Add(src.transform, dst.transform);
        dst.transform.CopyLocalFrom(src.transform);
        for (int i = 1; i < src.components.Count; i++)
        {
            var sc = src.components[i];
            if (sc.destroyed) continue;
            var info = InfoFor(sc.GetType());
            var dc = (Component)info.create();
            dc._gameObject = dst;
            dc.SetEnabledSilently(sc.enabled);
            dst.components.Add(dc);
            ctx.Add(sc, dc);
            ctx.components.Add((sc, dc, info));
        }
        var children = src.transform.children;
        for (int i = 0; i < children.Count; i++) CreateTree(children[i].gameObject, world, ctx, dst.transform);
        return dst;
    }

    /// <summary>
    /// Builds, on a worker thread, what cloning <paramref name="template"/> needs per type (constructors and field
    /// copiers of its components and of the records and structs they hold), so the first clone made in play does not
    /// compile them. Changes nothing about what a clone is; safe to call for a template cloned at once.
    /// </summary>
    public static Task Prepare(GameObject template)
    {
        if (template is null) throw new ArgumentNullException(nameof(template));
        var types = new HashSet<Type>();
        Collect(template, types);
        return Task.Run(() =>
        {
            var seen = new HashSet<Type>();
            foreach (var t in types) PrepareType(t, seen);
        });
    }

    /// <summary>Whether what cloning needs for <paramref name="t"/> is built.</summary>
    internal static bool IsPrepared(Type t) => Infos.ContainsKey(t) || StructCopiers.ContainsKey(t);

    private static void Collect(GameObject o, HashSet<Type> types)
    {
        for (int i = 1; i < o.components.Count; i++) types.Add(o.components[i].GetType());
        var children = o.transform.children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].gameObject, types);
    }

    private static void PrepareType(Type type, HashSet<Type> seen)
    {
        if (!seen.Add(type)) return;
        if (type.IsValueType) StructCopierFor(type);
        else if (!type.IsAbstract && !type.IsInterface) InfoFor(type);
        foreach (var f in CopiedFields(type))
        {
            var ft = f.FieldType;
            var kind = Kind(ft);
            if (kind is FieldKind.List or FieldKind.Array)
            {
                ft = ft.IsArray ? ft.GetElementType()! : ft.GetGenericArguments()[0];
                kind = Kind(ft);
            }
            if (kind is FieldKind.Record or FieldKind.Struct) PrepareType(ft, seen);
        }
    }

    /// <summary>
    /// The fields a copier of <paramref name="type"/> copies: its own and its bases' up to (not including) the
    /// platform's component bases, less those marked [NonSerialized].
    /// </summary>
    private static IEnumerable<FieldInfo> CopiedFields(Type type)
    {
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(Object) && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsDefined(typeof(NonSerializedAttribute), false)) yield return f;
    }

    // ---- per-type copiers ----

    internal delegate void Copier(object src, object dst, CloneContext ctx);

    /// <summary>What cloning needs to know about one type, built once: a constructor call and a field copier.</summary>
    internal sealed class TypeInfo
    {
        public readonly Func<object> create;
        public readonly Copier copier;

        public TypeInfo(Func<object> create, Copier copier)
        {
            this.create = create;
            this.copier = copier;
        }
    }

    private static readonly ConcurrentDictionary<Type, TypeInfo> Infos = new();
    private static readonly ConcurrentDictionary<Type, FieldKind> Kinds = new();

    internal static TypeInfo InfoFor(Type t) => Infos.GetOrAdd(t, static type => new TypeInfo(BuildFactory(type), BuildCopier(type)));

    private static Func<object> BuildFactory(Type type)
    {
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (ctor is null) return () => Activator.CreateInstance(type, nonPublic: true)!; // structs and the odd type without one
        return Expression.Lambda<Func<object>>(Expression.Convert(Expression.New(ctor), typeof(object))).Compile();
    }

    /// <summary>
    /// A compiled copier of the fields of <paramref name="type"/> and its bases: up to (not including) the platform's
    /// own component bases for components, every field for plain records.
    /// </summary>
    private static Copier BuildCopier(Type type)
    {
        var src = Expression.Parameter(typeof(object), "src");
        var dst = Expression.Parameter(typeof(object), "dst");
        var ctx = Expression.Parameter(typeof(CloneContext), "ctx");
        var s = Expression.Variable(type, "s");
        var d = Expression.Variable(type, "d");
        var body = new List<Expression>
        {
            Expression.Assign(s, Expression.Convert(src, type)),
            Expression.Assign(d, Expression.Convert(dst, type)),
        };
        foreach (var f in CopiedFields(type))
        {
            var e = CopyField(f, s, d, ctx);
            if (e is not null) body.Add(e);
        }
        body.Add(Expression.Empty());
        var block = Expression.Block(new[] { s, d }, body);
        return Expression.Lambda<Copier>(block, src, dst, ctx).Compile();
    }

    private static readonly MethodInfo MapMethod = typeof(CloneContext).GetMethod(nameof(CloneContext.Map))!;
    private static readonly MethodInfo DeepMethod = typeof(CloneContext).GetMethod(nameof(CloneContext.DeepCopy))!;
    private static readonly MethodInfo ListMethod = typeof(CloneContext).GetMethod(nameof(CloneContext.CopyList))!;
    private static readonly MethodInfo FillListMethod = typeof(CloneContext).GetMethod(nameof(CloneContext.FillList))!;
    private static readonly MethodInfo ArrayMethod = typeof(CloneContext).GetMethod(nameof(CloneContext.CopyArray))!;
    private static readonly MethodInfo StructMethod = typeof(CloneContext).GetMethod(nameof(CloneContext.CopyStruct))!;

    internal delegate object StructCopier(object src, CloneContext ctx);

    private static readonly ConcurrentDictionary<Type, StructCopier> StructCopiers = new();

    internal static StructCopier StructCopierFor(Type t) => StructCopiers.GetOrAdd(t, BuildStructCopier);

    /// <summary>
    /// A compiled copy of a boxed struct: the fields that are plain are copied as they are, the others (scene
    /// references, records, arrays, lists, nested structs of the same sort) the way fields of a component are.
    /// </summary>
    private static StructCopier BuildStructCopier(Type type)
    {
        var src = Expression.Parameter(typeof(object), "src");
        var ctx = Expression.Parameter(typeof(CloneContext), "ctx");
        var d = Expression.Variable(type, "d");
        var body = new List<Expression> { Expression.Assign(d, Expression.Convert(src, type)) };
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute), false) || Kind(f.FieldType) == FieldKind.Plain) continue;
            var e = CopyField(f, d, d, ctx);
            if (e is not null) body.Add(e);
        }
        body.Add(Expression.Convert(d, typeof(object)));
        var block = Expression.Block(new[] { d }, body);
        return Expression.Lambda<StructCopier>(block, src, ctx).Compile();
    }

    private static Expression? CopyField(FieldInfo f, Expression s, Expression d, ParameterExpression ctx)
    {
        var ft = f.FieldType;
        var from = Expression.Field(s, f);
        var to = Expression.Field(d, f);
        if (f.IsDefined(typeof(ShareOnCloneAttribute), false)) return Expression.Assign(to, from);
        if (f.IsInitOnly)
        {
            if (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>))
                return Expression.Call(ctx, FillListMethod.MakeGenericMethod(ft.GetGenericArguments()[0]), from, to);
            return null; // keeps the constructor's value
        }
        Expression value = Kind(ft) switch
        {
            FieldKind.Plain => from,
            FieldKind.SceneRef => Expression.Convert(Expression.Call(ctx, MapMethod, from), ft),
            FieldKind.Record => Expression.Convert(Expression.Call(ctx, DeepMethod, from), ft),
            FieldKind.List => Expression.Call(ctx, ListMethod.MakeGenericMethod(ft.GetGenericArguments()[0]), from),
            FieldKind.Array => Expression.Call(ctx, ArrayMethod.MakeGenericMethod(ft.GetElementType()!), from),
            FieldKind.Struct => Expression.Convert(Expression.Call(ctx, StructMethod, Expression.Convert(from, typeof(object))), ft),
            _ => from,
        };
        return Expression.Assign(to, value);
    }

    internal enum FieldKind { Plain, SceneRef, Record, List, Array, Struct }

    internal static FieldKind Kind(Type t) => Kinds.GetOrAdd(t, KindUncached);

    private static FieldKind KindUncached(Type t)
    {
        if (t.IsValueType) return HoldsReferences(t) ? FieldKind.Struct : FieldKind.Plain;
        if (t == typeof(string)) return FieldKind.Plain;
        if (typeof(Object).IsAssignableFrom(t)) return FieldKind.SceneRef;
        if (t.IsDefined(typeof(ShareOnCloneAttribute), false)) return FieldKind.Plain;
        if (t.IsArray && t.GetArrayRank() == 1) return FieldKind.Array;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return FieldKind.List;
        if (t.IsClass && t.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(t)) return FieldKind.Record;
        if (t == typeof(object) || t.IsInterface || t.IsAbstract) return FieldKind.SceneRef; // resolved by value at run time
        return FieldKind.Plain;
    }

    /// <summary>A [Serializable] struct with a field that cloning does not copy as it is.</summary>
    private static bool HoldsReferences(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || !t.IsDefined(typeof(SerializableAttribute), false)) return false;
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute), false) || f.FieldType == t) continue;
            if (Kind(f.FieldType) != FieldKind.Plain) return true;
        }
        return false;
    }

    internal static void SetEnabledSilently(this Component c, bool value) => c.SetEnabledField(value);
}

/// <summary>
/// Cloning gives the copy the very value of this field, or of every field of this type (an array or a data record
/// nobody writes into once it is made, like a loaded asset), instead of a copy of it.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Class)]
public sealed class ShareOnCloneAttribute : Attribute { }

/// <summary>The source-to-copy map of one clone and the helpers the compiled copiers call.</summary>
public sealed class CloneContext
{
    private readonly Dictionary<Object, Object> _map = new(64, ReferenceEqualityComparer.Instance);
    private readonly Dictionary<object, object> _records = new(8, ReferenceEqualityComparer.Instance);
    internal readonly List<(Component src, Component dst, Cloner.TypeInfo info)> components = new(32);
    internal readonly List<(GameObject src, GameObject dst)> objects = new(32);
    internal bool busy;

    internal void End()
    {
        if (!busy) return;
        _map.Clear();
        _records.Clear();
        components.Clear();
        objects.Clear();
        busy = false;
    }

    internal void Add(Object src, Object dst)
    {
        _map[src] = dst;
        if (src is GameObject sg) objects.Add((sg, (GameObject)dst));
    }

    internal Object? MapObject(Object o) => _map.TryGetValue(o, out var m) ? m : null;

    /// <summary>The copy of a scene object inside the cloned tree, or the object itself.</summary>
    public object? Map(object? o)
    {
        if (o is null) return null;
        if (o is Object so) return _map.TryGetValue(so, out var m) ? m : so;
        var t = o.GetType();
        var kind = Cloner.Kind(t);
        if (kind == Cloner.FieldKind.Record) return DeepCopy(o);
        if (kind == Cloner.FieldKind.Struct) return CopyStruct(o);
        return o;
    }

    /// <summary>A copy of a boxed struct whose scene references point into the cloned tree.</summary>
    public object CopyStruct(object o) => Cloner.StructCopierFor(o.GetType())(o, this);

    /// <summary>Deep copy of a [Serializable] record (shared sub-records stay shared within one clone).</summary>
    public object? DeepCopy(object? o)
    {
        if (o is null) return null;
        if (_records.TryGetValue(o, out var done)) return done;
        var t = o.GetType();
        if (t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) || Cloner.Kind(t) != Cloner.FieldKind.Record)
            return o;
        var info = Cloner.InfoFor(t);
        var copy = info.create();
        _records[o] = copy;
        info.copier(o, copy, this);
        return copy;
    }

    public List<T>? CopyList<T>(List<T>? src)
    {
        if (src is null) return null;
        var r = new List<T>(src.Count);
        FillList(src, r);
        return r;
    }

    public void FillList<T>(List<T>? src, List<T>? dst)
    {
        if (src is null || dst is null) return;
        dst.Clear();
        if (ElementPlain<T>.Value) { dst.AddRange(src); return; }
        foreach (var item in src) dst.Add((T)Map(item)!);
    }

    public T[]? CopyArray<T>(T[]? src)
    {
        if (src is null) return null;
        var r = new T[src.Length];
        if (ElementPlain<T>.Value) { Array.Copy(src, r, src.Length); return r; }
        for (int i = 0; i < src.Length; i++) r[i] = (T)Map(src[i])!;
        return r;
    }

    private static class ElementPlain<T>
    {
        public static readonly bool Value = Cloner.Kind(typeof(T)) == Cloner.FieldKind.Plain && !typeof(T).IsInterface && typeof(T) != typeof(object);
    }
}
