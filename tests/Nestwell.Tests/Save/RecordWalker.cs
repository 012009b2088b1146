/*
 * Supplies test data and a deep comparison for save records. Filled builds a tree through Fill,
 * which recurses over the fields and passes one counter along, so that values made one after
 * another differ. AssertSame walks an expected and an actual tree in step and carries the path of
 * the current field for its message. RecordTypes lists the record classes reachable from SaveData.
 * A class counts as a record when it lives in SaveData's namespace, so moving one elsewhere makes
 * the walker refuse it.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Reflection;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Save
{
    /// <summary>
    /// Walks the save records by reflection: fills every field with a value unlike the one a new
    /// record has, and compares two trees field by field. A field added later is covered without
    /// touching the tests; a field of a type nobody taught the walker fails loudly.
    /// </summary>
    static class RecordWalker
    {
        /// <summary>
        /// Private fields, statics and properties are neither filled nor compared.
        /// </summary>
        const BindingFlags Fields = BindingFlags.Public | BindingFlags.Instance;

        static bool IsRecord(Type t) => t.IsClass && t.Namespace == typeof(SaveData).Namespace && t != typeof(string);

        public static T Filled<T>() where T : new()
        {
            int n = 0;
            return (T)Fill(typeof(T), null, ref n);
        }

        /// <summary>
        /// The parameter fresh is the value a new record holds in this field, or null for an
        /// element of a collection. An int is built on it, so a default of 5 with n at 2 gives 5 +
        /// 1000 + 2 = 1007, and a bool is its opposite. Record types must not contain themselves,
        /// as the recursion ends only at simple types.
        /// </summary>
        static object Fill(Type t, object fresh, ref int n)
        {
            n++;
            if (t == typeof(int)) return (fresh is int i ? i : 0) + 1000 + n;
            if (t == typeof(long)) return 63_900_000_000L + n;
            if (t == typeof(bool)) return !(fresh is bool b && b);
            if (t == typeof(string)) return "step_" + n;
            // A summer-time night, to the tick: must come back exactly.
            if (t == typeof(DateTime)) return new DateTime(2025, 10, 26, 2, 30, 15, DateTimeKind.Local).AddTicks(1234567 + n);
            if (t.IsArray)
            {
                // An array keeps the length the new record gave it; 3 applies only where the
                // record leaves the field null.
                int len = fresh is Array a ? a.Length : 3;
                var arr = Array.CreateInstance(t.GetElementType(), len);
                for (int k = 0; k < len; k++) arr.SetValue(Fill(t.GetElementType(), null, ref n), k);
                return arr;
            }
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            {
                var list = (IList)Activator.CreateInstance(t);
                for (int k = 0; k < 2; k++) list.Add(Fill(t.GetGenericArguments()[0], null, ref n));
                return list;
            }
            if (t == typeof(Dictionary<string, StepData>))
            {
                var map = new Dictionary<string, StepData>();
                for (int k = 0; k < 2; k++)
                {
                    var step = (StepData)Fill(typeof(StepData), null, ref n);
                    // The key is the step's own name, and the counter makes the two names differ,
                    // so the second entry does not replace the first.
                    map[step.stepName] = step;
                }
                return map;
            }
            if (IsRecord(t))
            {
                var blank = Activator.CreateInstance(t);
                var rec = Activator.CreateInstance(t);
                foreach (var f in t.GetFields(Fields))
                {
                    var was = f.GetValue(blank);
                    var v = Fill(f.FieldType, was, ref n);
                    // A value equal to the default would hide a field that was never saved or
                    // loaded. Collections are exempt, while a string, though enumerable itself, is
                    // still checked.
                    if (!(v is IEnumerable) || v is string) Assert.NotEqual(was, v);
                    f.SetValue(rec, v);
                }
                return rec;
            }
            throw new NotSupportedException("teach RecordWalker to fill a " + t.Name);
        }

        /// <summary>Asserts both trees hold the same values, naming the first field that differs.</summary>
        public static void AssertSame(object expected, object actual, string path = "")
        {
            if (expected == null || actual == null)
            {
                Assert.True(expected == null && actual == null, path + ": one side is null");
                return;
            }
            var t = expected.GetType();
            Assert.True(t == actual.GetType(), path + ": type " + actual.GetType().Name + " instead of " + t.Name);
            if (t == typeof(DateTime))
            {
                // Compares ticks alone, so a different Kind passes.
                Assert.True(((DateTime)expected).Ticks == ((DateTime)actual).Ticks, path + ": " + ((DateTime)actual).ToString("o") + " instead of " + ((DateTime)expected).ToString("o"));
                return;
            }
            if (t.IsPrimitive || t == typeof(string))
            {
                Assert.True(Equals(expected, actual), path + ": " + actual + " instead of " + expected);
                return;
            }
            if (expected is IDictionary de)
            {
                var da = (IDictionary)actual;
                Assert.True(de.Count == da.Count, path + ": " + da.Count + " entries instead of " + de.Count);
                var ke = new List<object>(); foreach (var k in de.Keys) ke.Add(k);
                var ka = new List<object>(); foreach (var k in da.Keys) ka.Add(k);
                // Keys are compared in enumeration order, so the same entries in another order
                // fail.
                Assert.True(ke.SequenceEqualTo(ka), path + ": keys or their order differ");
                foreach (var k in ke) AssertSame(de[k], da[k], path + "{" + k + "}");
                return;
            }
            // Arrays implement IList too, so they are compared here as well, element by element.
            if (expected is IList le)
            {
                var la = (IList)actual;
                Assert.True(le.Count == la.Count, path + ": " + la.Count + " entries instead of " + le.Count);
                for (int i = 0; i < le.Count; i++) AssertSame(le[i], la[i], path + "[" + i + "]");
                return;
            }
            Assert.True(IsRecord(t), path + ": RecordWalker cannot compare a " + t.Name);
            foreach (var f in t.GetFields(Fields))
                AssertSame(f.GetValue(expected), f.GetValue(actual), path + "." + f.Name);
        }

        static bool SequenceEqualTo(this List<object> a, List<object> b)
        {
            if (a.Count != b.Count) return false;
            for (int i = 0; i < a.Count; i++) if (!Equals(a[i], b[i])) return false;
            return true;
        }

        /// <summary>Every record type reachable from the root.</summary>
        public static IEnumerable<Type> RecordTypes()
        {
            var seen = new List<Type>();
            void Visit(Type t)
            {
                if (t.IsArray) { Visit(t.GetElementType()); return; }
                // Type arguments lead from a List or Dictionary to the records inside; string and
                // other plain types drop out at IsRecord.
                if (t.IsGenericType) { foreach (var a in t.GetGenericArguments()) Visit(a); return; }
                if (!IsRecord(t) || seen.Contains(t)) return;
                // Adding the type before its fields are visited keeps records that refer to each
                // other from recursing without end.
                seen.Add(t);
                foreach (var f in t.GetFields(Fields)) Visit(f.FieldType);
            }
            Visit(typeof(SaveData));
            return seen;
        }
    }
}
