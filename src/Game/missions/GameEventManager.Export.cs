/*
 * Turns the loaded quests into C# source text and appends it to a file. GenerateLevels clears the
 * name tables, then ExportQuest writes each quest of allQwests in turn: DeclareTask creates its
 * tasks, the quest's own fields follow, and LinkTask joins the tasks afterwards. Literal renders
 * the values, recursing into nested ones. References are written as names from the two
 * dictionaries, so the order of these steps decides which of them can be resolved.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Engine;
using Engine.Storage;

namespace Game.GlobalComponent.Qwest;

public partial class GameEventManager
{
    /// <summary>Where the developer export appends, under the data folder.</summary>
    public const string ExportFile = "Assets/test.txt";

    // The export's bookkeeping: the generated name of every quest and task written so far.
    [NonSerialized] public Dictionary<Qwest, string> allQwest = new(ReferenceEqualityComparer.Instance);
    [NonSerialized] public int qwestObjIndex;
    [NonSerialized] public int basetTaskObjCount;
    [NonSerialized] public Dictionary<BaseTask, string> allBaseTask = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// The developer export: appends source text that rebuilds the loaded quests as a built-in table, each quest and
    /// task written once under a generated name and referred to by it afterwards.
    /// </summary>
    public string GenerateLevels()
    {
        // Names from an earlier run must go, or DeclareTask would take the tasks as already
        // written and leave their declarations out of this text.
        allQwest.Clear();
        allBaseTask.Clear();
        qwestObjIndex = basetTaskObjCount = 0;
        var sb = new StringBuilder();
        sb.AppendLine("var list = new List<Qwest>();");
        sb.AppendLine("var vector = new Vector3();");
        int n = 0;
        foreach (var q in allQwests)
        {
            n++;
            sb.AppendLine().Append("//----------").Append(n.ToString(CultureInfo.InvariantCulture)).AppendLine("-----------").AppendLine();
            ExportQuest(sb, q);
        }
        var text = sb.ToString();
        var path = Path.Combine(DataFolder.Path, ExportFile);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The old content is read back and written in front of the new block, so repeated runs
        // accumulate; the return value is this run's block alone.
        var before = File.Exists(path) ? File.ReadAllText(path) : "";
        SafeFile.Write(path, Encoding.UTF8.GetBytes(before + text));
        return text;
    }

    void ExportQuest(StringBuilder sb, Qwest q)
    {
        var name = "objQwest" + (++qwestObjIndex).ToString(CultureInfo.InvariantCulture);
        allQwest[q] = name;
        sb.Append("var ").Append(name).AppendLine(" = new Qwest();");
        // Tasks come before the quest's fields because Literal looks up each member of a
        // BaseTask[] in allBaseTask and throws for one without a name.
        foreach (var task in q.TasksList) DeclareTask(sb, task);
        foreach (var f in ZeltoSerializier.Fields(typeof(Qwest)))
        {
            // The first two are written separately below; MarkForMiniMap is a scene object that
            // the hub finds again from MMMarkId.
            if (f.Name is nameof(Qwest.ParentQwest) or nameof(Qwest.QwestTree) or nameof(Qwest.MarkForMiniMap)) continue;
            sb.Append(name).Append('.').Append(f.Name).Append(" = ").Append(Literal(f.GetValue(q), f.FieldType)).AppendLine(";");
        }
        foreach (var task in q.TasksList) LinkTask(sb, task);
        // A parent has a name only if it came earlier in allQwests; otherwise null is written and
        // no QwestTree line follows. The child adds itself to the parent's tree.
        sb.Append(name).Append(".ParentQwest = ").Append(q.ParentQwest != null && allQwest.TryGetValue(q.ParentQwest, out var parent) ? parent : "null").AppendLine(";");
        if (q.ParentQwest != null && allQwest.TryGetValue(q.ParentQwest, out var p)) sb.Append(p).Append(".QwestTree.Add(").Append(name).AppendLine(");");
        sb.Append("list.Add(").Append(name).AppendLine(");");
    }

    void DeclareTask(StringBuilder sb, BaseTask task)
    {
        // A task shared by two quests keeps its first variable. The counter runs on across quests:
        // after a first quest with three tasks, the next new task is objBaseTask4.
        if (allBaseTask.ContainsKey(task)) return;
        var name = "objBaseTask" + (++basetTaskObjCount).ToString(CultureInfo.InvariantCulture);
        allBaseTask[task] = name;
        var type = task.GetType();
        sb.Append("var ").Append(name).Append(" = new ").Append(type.Name).AppendLine("();");
        foreach (var f in ZeltoSerializier.Fields(type))
        {
            // Task references wait for LinkTask; quest and engine object references are left out
            // of the text.
            if (typeof(BaseTask).IsAssignableFrom(f.FieldType) || f.FieldType == typeof(Qwest) || typeof(EngineObject).IsAssignableFrom(f.FieldType)) continue;
            sb.Append(name).Append('.').Append(f.Name).Append(" = ").Append(Literal(f.GetValue(task), f.FieldType)).AppendLine(";");
        }
    }

    // Links after every task of the quest exists, so a link to a later task has a name to point at.
    void LinkTask(StringBuilder sb, BaseTask task)
    {
        var name = allBaseTask[task];
        foreach (var f in ZeltoSerializier.Fields(task.GetType()))
        {
            if (!typeof(BaseTask).IsAssignableFrom(f.FieldType)) continue;
            var linked = (BaseTask?)f.GetValue(task);
            var target = linked != null && allBaseTask.TryGetValue(linked, out var n) ? n : "null";
            sb.Append(name).Append('.').Append(f.Name).Append(" = ").Append(target).AppendLine(";");
        }
    }

    string Literal(object? value, Type declared)
    {
        var ci = CultureInfo.InvariantCulture;
        // Relation rewards always go out empty, as the built-in table holds them.
        if (declared == typeof(FactionRelationReward[])) return "new FactionRelationReward[0]";
        switch (value)
        {
            case null: return "null";
            // Backslashes are doubled first; done later, the step would also double those added
            // for quotes and line breaks, and a quote in the text would end the literal.
            case string s: return "\"" + s.Replace("\\", "\\\\").Replace("\"", "\\\"").Replace("\n", "\\n").Replace("\r", "\\r") + "\"";
            case bool b: return b ? "true" : "false";
            // The invariant culture keeps the decimal point whatever the machine's locale: 0.5
            // becomes 0.5f, never 0,5f.
            case float f: return f.ToString("R", ci) + "f";
            case double d: return d.ToString("R", ci);
            case Enum e: return e.GetType().Name + "." + e;
            case int i: return i.ToString(ci);
            case Vector3 v: return $"new Vector3({Literal(v.X, typeof(float))}, {Literal(v.Y, typeof(float))}, {Literal(v.Z, typeof(float))})";
            case Quaternion r: return $"new Quaternion({Literal(r.X, typeof(float))}, {Literal(r.Y, typeof(float))}, {Literal(r.Z, typeof(float))}, {Literal(r.W, typeof(float))})";
            // Must stay above the IList case, which arrays match as well.
            case BaseTask[] tasks: return "new BaseTask[] { " + string.Join(", ", tasks.Select(t => allBaseTask[t])) + " }";
            case IList: return "new " + declared.Name + "()";
        }
        // Other values become an object initializer, such as new T { A = 1, B = true }, with each
        // field rendered by Literal again. A value that refers back to itself would recurse
        // without end.
        var type = value.GetType();
        var fields = ZeltoSerializier.Fields(type);
        var parts = new List<string>(fields.Length);
        foreach (var f in fields) parts.Add(f.Name + " = " + Literal(f.GetValue(value), f.FieldType));
        return "new " + type.Name + " { " + string.Join(", ", parts) + " }";
    }
}
