using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Numerics;
using Klondike.Config;
using Klondike.Game;
using Klondike.Game.Model;
using Klondike.Engine.Hosting;
using Klondike.Engine.Input;
using Klondike.Engine.Scenes;
using Klondike.Saving;
using Klondike.Tests.Support;
using Xunit;
using Card = Klondike.Game.GameScene.Card;

namespace Klondike.Tests.Game;

public class MonkeyTests
{
    private const int Frames = 5000;

    [Theory]
    [InlineData(1, 12345, 1)]
    [InlineData(2, 777, 1)]
    [InlineData(3, 4242, 0)]
    [InlineData(4, 99, 0)]
    [InlineData(5, 31337, 1)]
    [InlineData(6, 2024, 0)]
    [InlineData(7, 8, 1)]
    [InlineData(8, 65535, 0)]
    [InlineData(9, 1, 1)]
    [InlineData(10, 500, 0)]
    [InlineData(11, 9001, 1)]
    [InlineData(12, 123, 0)]
    [InlineData(13, 4711, 1)]
    [InlineData(14, 2718, 0)]
    [InlineData(15, 3141, 1)]
    [InlineData(16, 1618, 0)]
    [InlineData(17, 86400, 1)]
    [InlineData(18, 1024, 0)]
    [InlineData(19, 60, 1)]
    [InlineData(20, 7, 0)]
    public void RandomPlayKeepsEveryCardInOnePileAndEveryPileInOrder(int seed, int ticks, int threeCards)
    {
        using var monkey = new Monkey(seed, ticks, threeCards);
        monkey.Play(Frames);
    }

    [Theory]
    [InlineData(21, 12345, 1, 0)]
    [InlineData(22, 777, 0, 0)]
    [InlineData(23, 4242, 1, 3)]
    [InlineData(24, 99, 0, 3)]
    [InlineData(25, 31337, 1, 1)]
    [InlineData(26, 2024, 0, 1)]
    public void RandomClassicPlayKeepsTheStockAndWasteInTheDealsOrderAndSavesThem(int seed, int ticks, int threeCards, int passes)
    {
        using var monkey = new Monkey(seed, ticks, threeCards, classicPasses: passes);
        monkey.Play(Frames);
    }

    /// <summary>
    /// Plays at random through the pointer, the bar buttons, the keys and the screen size, from the
    /// first frame of the deal on, and checks the table after every frame and the saved game after
    /// every save.
    /// </summary>
    private sealed class Monkey : IDisposable
    {
        private static readonly string[] barButtons = { "ButtonUndo", "ButtonHint", "ButtonPause", "ButtonMenu" };

        private static readonly Key[] keys = { Key.Z, Key.H, Key.P, Key.Left, Key.Right, Key.Up, Key.Down, Key.Tab, Key.Tab, Key.Space, Key.Space, Key.Enter };

        private static readonly (int Width, int Height)[] sizes =
        {
            (1280, 720), (1024, 768), (1280, 900), (800, 1000), (600, 1000), (480, 800), (1600, 720),
        };

        private readonly Table table;
        private readonly Random random;
        private readonly bool threeCards;
        private readonly bool classic;
        private readonly List<string> actions = new();
        private int frame;
        private int logSeen;
        private bool held;
        private int dealPresses;
        private int tables = 1;
        private int pickups;
        private int jumps;
        private int savesRead;

        /// <summary>Classic play: the cards of the stock in the order the deal's stock turns them, once the deal is over.</summary>
        private List<PlayingCard>? turnOrder;
        private bool classicTurned;

        // Where the pointer went down for the press being held, in world units.
        private Vector3 pressPoint;

        public Monkey(int seed, int ticks, int threeCards, int? classicPasses = null)
        {
            table = Table.Start(ticks: ticks, prefs: p =>
            {
                p.SetInt(PrefKeys.THREE_CARDS, threeCards);
                if (classicPasses is int passes)
                {
                    Table.ChooseClassic(p, passes, threeCards == 1);
                }
            });
            random = new Random(seed);
            this.threeCards = threeCards == 1;
            classic = classicPasses != null;
        }

        private HeadlessHost Host => table.Host;

        private GameScene Game => table.Scene;

        public void Play(int frames)
        {
            while (frame < frames)
            {
                if (!Game.HasStarted)
                {
                    Run(1, "waiting for the new table");
                }
                else if (QuestionOpen())
                {
                    // A new deal asked before a game in progress goes: now yes, now no.
                    Run(40, "question opening");
                    if (QuestionOpen())
                    {
                        Click(random.Next(2) == 0 ? "ButtonConfirmDiscard" : "ButtonKeepPlaying");
                        Run(40, "question answered");
                    }
                }
                else if (frame >= frames / 2 && dealPresses == 0 && !Game.DealRunning && !held)
                {
                    // Every deal so far was laid out anew before its cards opened to the player: one more, with F2.
                    PressKey(Key.F2);
                }
                else if (MenuOpen())
                {
                    // A menu covers the table: back to play, now and then by way of a new deal.
                    Run(40, "menu opening");
                    if (MenuOpen())
                    {
                        Click(random.Next(10) == 0 ? "ButtonNewGame" : "ButtonCloseMenu");
                        Run(40, "menu closing");
                    }
                }
                else if (held)
                {
                    PlayHeld();
                }
                else
                {
                    bool inDeal = Game.DealRunning;
                    if (PlayIdle() && inDeal)
                    {
                        dealPresses++;
                    }
                }
            }

            if (held)
            {
                Host.ReleasePointer();
            }

            for (int i = 0; i < 3000 && Host.Tasks.RunningCount > 0; i++)
            {
                Run(1, "settling");
            }

            Assert.Equal(0, Host.Tasks.RunningCount);
            Assert.DoesNotContain(table.Log, l => l.StartsWith("Exception in", StringComparison.Ordinal));

            // The stream must really have played: cards picked up and moved, presses during a deal, and new layouts.
            int moves = table.Log.Count(l => l == "Check finish");
            Assert.True(moves + pickups > 20, FormattableString.Invariant($"only {pickups} pickups and {moves} moves were made"));
            Assert.True(dealPresses > 0, "no press fell into a deal");
            Assert.True(tables > 3, FormattableString.Invariant($"the table was laid out only {tables} times"));
            Assert.True(savesRead > 10, FormattableString.Invariant($"only {savesRead} saves were read back"));
            if (classic)
            {
                Assert.True(turnOrder != null && classicTurned, "the classic stock was never seen at its deal and turned");
            }
            Assert.True(jumps > 5, FormattableString.Invariant($"the pointer jumped only {jumps} times"));
        }

        public void Dispose() => table.Dispose();

        // With a hint showing, often the hinted move, by drag or double tap. Otherwise press 22, double tap 20,
        // stock 12, bar button 8, key 8, new screen size 2 (in a deal 0.5), wait. True for a press on the table.
        private bool PlayIdle()
        {
            int roll = random.Next(100);
            Card? hinted = table.Hinted() is string name ? table.Card(name) : null;
            if (hinted != null && roll < 70)
            {
                PlayHint(hinted, roll < 35);
                return true;
            }

            if (roll < 22)
            {
                pressPoint = SomePoint();
                Host.PressAt(pressPoint);
                held = true;
                Run(1, "press");
                if (random.Next(3) == 0)
                {
                    // A quick hand: far from the press by the very next frame.
                    Jump();
                }

                return true;
            }

            if (roll < 42)
            {
                table.DoubleTapWithoutWaiting(SomePoint());
                Run(4, "double tap");
                return true;
            }

            if (roll < 54)
            {
                Host.PressAt(table.Place("s"));
                Host.ReleasePointer();
                Run(2, "stock tap");
                return true;
            }

            if (roll < 62)
            {
                Click(barButtons[random.Next(barButtons.Length)]);
            }
            else if (roll < 70)
            {
                PressKey();
            }
            else if (roll < 72 && (!Game.DealRunning || random.Next(4) == 0))
            {
                // Rarer while a deal runs, which a new layout ends at once, so that deals get played into too.
                Resize();
            }
            else
            {
                Run(random.Next(1, 20), "waiting");
            }

            return false;
        }

        // Drag 50, a jump in one frame 10, release 25, key 5, new screen size 1, wait.
        private void PlayHeld()
        {
            int roll = random.Next(100);
            if (roll < 10)
            {
                Jump();
            }
            else if (roll < 60)
            {
                Vector3 now = Host.MainCamera!.ScreenToWorld(Host.Pointer.Position);
                Vector3 target = random.Next(3) == 0 ? SomePoint() : now + new Vector3(Jitter(), Jitter(), 0f);
                int steps = random.Next(1, 5);
                for (int i = 1; i <= steps; i++)
                {
                    Host.MovePointerTo(Vector3.Lerp(now, target, (float)i / steps));
                    Run(1, "drag");
                }
            }
            else if (roll < 85)
            {
                Host.ReleasePointer();
                held = false;
                Run(1, "release");
            }
            else if (roll < 90)
            {
                PressKey();
            }
            else if (roll < 91 && (!Game.DealRunning || random.Next(4) == 0))
            {
                Resize();
            }
            else
            {
                Run(random.Next(1, 10), "waiting");
            }
        }

        // The held pointer lands far off in a single frame: a few tenths of a unit to half the table away.
        private void Jump()
        {
            Vector3 now = Host.MainCamera!.ScreenToWorld(Host.Pointer.Position);
            float angle = (float)(random.NextDouble() * Math.PI * 2);
            float length = 0.3f + (float)random.NextDouble() * 6f;
            Host.MovePointerTo(now + new Vector3(MathF.Cos(angle) * length, MathF.Sin(angle) * length, 0f));
            jumps++;
            Run(1, "jump");
        }

        // Drags the hinted card to the place the second marker frames, or double taps it.
        private void PlayHint(Card hinted, bool drag)
        {
            Vector3 grip = table.Grip(hinted);
            if (!drag)
            {
                table.DoubleTapWithoutWaiting(grip);
                Run(4, "double tap on the hint");
                return;
            }

            Vector3 marker = table.Shown("Hint2")!.Position;
            Vector3 place = marker - new Vector3(0f, table.CardSize.Y * 0.5f, marker.Z);
            Vector3 end = place + (grip - hinted.prefab!.Position) - Table.Lift;
            pressPoint = grip;
            Host.PressAt(grip);
            Run(1, "press on the hint");
            for (int i = 1; i <= 6; i++)
            {
                Host.MovePointerTo(Vector3.Lerp(grip, end, i / 6f));
                Run(1, "drag to the hint");
            }

            Host.ReleasePointer();
            Run(1, "release on the hint");
        }

        private void Click(string name)
        {
            Vector2 at = Ui.CenterOf(Host, name);
            Host.Pointer.Press(at);
            Host.Pointer.Release();
            Run(2, name);
        }

        // Undo, hint, pause, or a key of card play; now and then a few of them within one frame.
        private void PressKey()
        {
            int count = random.Next(8) == 0 ? random.Next(2, 5) : 1;
            for (int i = 0; i < count; i++)
            {
                Key key = keys[random.Next(keys.Length)];
                Host.Pointer.ControlHeld = key == Key.Z;
                Host.Pointer.ShiftHeld = key == Key.Tab && random.Next(2) == 0;
                Host.Pointer.PressKey(key);
            }

            Run(1, count == 1 ? "key" : "keys");
            Host.Pointer.ControlHeld = false;
            Host.Pointer.ShiftHeld = false;
        }

        private void PressKey(Key key)
        {
            Host.Pointer.PressKey(key);
            Run(1, Host.Pointer.ControlHeld ? "Ctrl+" + key.ToString() : key.ToString());
        }

        private void Resize()
        {
            (int width, int height) = sizes[random.Next(sizes.Length)];
            Host.FixedScreen.Width = width;
            Host.FixedScreen.Height = height;
            Run(1, width.ToString(CultureInfo.InvariantCulture) + "x" + height.ToString(CultureInfo.InvariantCulture));
        }

        private bool QuestionOpen() => Ui.Controller(Host).questionUI.ActiveInHierarchy;

        private bool MenuOpen()
        {
            SceneObject menu = Ui.Controller(Host).gameMenuUI;
            return menu.ActiveInHierarchy && menu.LocalScale.X != 0f;
        }

        private void Run(int frames, string action)
        {
            for (int i = 0; i < frames; i++)
            {
                GameScene ran = Game;
                bool holding = table.Held != null;
                Host.Step();
                if (!holding && Game == ran && table.Held != null)
                {
                    pickups++;
                    if (held)
                    {
                        LiftedFromThePress();
                    }
                    else
                    {
                        LiftedByKeys();
                    }
                }

                frame++;
                actions.Add(frame.ToString(CultureInfo.InvariantCulture) + ":" + action);
                if (actions.Count > 30)
                {
                    actions.RemoveAt(0);
                }

                if (Game != ran)
                {
                    tables++;
                }

                Check(ran);
            }
        }

        private void Check(GameScene ran)
        {
            string? broken = null;
            GameScene game = Game;
            if (game.HasStarted)
            {
                broken = table.BrokenPiles() ?? BrokenLayout(AsRests(game, "f", 4), AsRests(game, "c", 7), c => c.FaceUp) ?? BrokenClassicDeck();
            }

            // Every save is read back: a whole, legal table, and the very piles of the table that made it.
            // A save of the deal's first turn pass is followed in the same frame by the first ace going up,
            // so while the deal runs only the file itself is judged; the deal's last save is compared whole.
            bool saved = false;
            for (; logSeen < table.Log.Count; logSeen++)
            {
                saved |= table.Log[logSeen].StartsWith("Path: ", StringComparison.Ordinal);
            }

            if (broken == null && saved)
            {
                savesRead++;
                broken = BrokenSave();
                if (broken == null && !ran.DealRunning)
                {
                    broken = table.SavedDiffers(ran) ?? SavedDeckDiffers(ran);
                }
            }

            if (broken != null)
            {
                Assert.Fail($"{broken} at frame {frame}, after {string.Join(", ", actions)}; columns {string.Join(" | ", Enumerable.Range(0, 7).Select(i => table.Drawn("c" + i.ToString(CultureInfo.InvariantCulture))))}");
            }
        }

        /// <summary>
        /// Classic play: the stock face down under a face-up waste, and the waste from its bottom card
        /// followed by the stock from its top card always the deal's turn order, less the cards played
        /// from it. At the deal, and whenever undo has gone back to it, the stock gives that order anew.
        /// </summary>
        private string? BrokenClassicDeck()
        {
            if (!classic || Game.DealRunning)
            {
                return null;
            }

            IReadOnlyList<Card> deck = table.Cards("s");
            if (table.Steps.Count == 0 && table.Recycles == 0 && deck.Count == 24 && deck.All(c => !c.isOpen))
            {
                turnOrder = Enumerable.Reverse(deck).Select(c => c.Value).ToList();
            }

            if (turnOrder == null)
            {
                return null;
            }

            int stock = table.StockCount;
            if (deck.Skip(stock).Any(c => !c.RestsOpen))
            {
                return "a face-down card in the classic waste: " + Show(AsRests(deck));
            }

            classicTurned |= stock < deck.Count;
            var order = deck.Skip(stock).Concat(deck.Take(stock).Reverse()).Select(c => c.Value).ToList();
            var expected = turnOrder.Where(v => order.Contains(v)).ToList();
            if (!order.SequenceEqual(expected))
            {
                return "the classic stock and waste are out of the deal's order: " + Show(AsRests(deck));
            }

            return turnOrder.Count(v => !order.Contains(v)) == 24 - deck.Count ? null : "a card came into the classic stock from elsewhere: " + Show(AsRests(deck));
        }

        // Classic play keeps the stock and the waste in order, so the file holds them card for card with their faces.
        private string? SavedDeckDiffers(GameScene game)
        {
            if (!classic)
            {
                return null;
            }

            string saved = Show(table.SavedPiles()[0]);
            string here = string.Join(" ", Table.CardsOf(game, "s").Select(c => (c.RestsOpen ? "" : "-") + c.Value));
            return saved == here ? null : "the saved classic stock and waste are [" + saved + "], the table's [" + here + "]";
        }

        // What a pickup lifts lay under the press: lifted and carried by the pointer's way since, it stood over the press point.
        private void LiftedFromThePress()
        {
            Card first = table.Card(table.Held!.Split(',')[0]);
            Vector3 pointer = Host.MainCamera!.ScreenToWorld(Host.Pointer.Position);
            Vector3 stood = first.prefab!.Position - Table.Lift - (pointer - pressPoint);
            Vector3 off = pressPoint - stood;
            Vector2 card = table.CardSize;
            if (MathF.Abs(off.X) > card.X * 0.5f + 1e-3f || MathF.Abs(off.Y) > card.Y * 0.5f + 1e-3f)
            {
                Assert.Fail(FormattableString.Invariant($"frame {frame}: a press at ({pressPoint.X:0.00}, {pressPoint.Y:0.00}) lifted a card that stood at ({stood.X:0.00}, {stood.Y:0.00}), after {string.Join(", ", actions)}"));
            }
        }

        // A group picked up by a key: the top cards of one pile, face up, drawn over every resting card above its shadow.
        private void LiftedByKeys()
        {
            string[] names = table.Held!.Split(',');
            string pile = table.PileOf(names[0]);
            IReadOnlyList<Card> cards = table.Cards(pile);
            List<string> tops = cards.Skip(cards.Count - names.Length).Select(c => c.Value.ToString()).ToList();
            Card[] group = names.Select(table.Card).ToArray();
            if (!tops.SequenceEqual(names) || group.Any(c => !c.isOpen) || Enumerable.Range(0, group.Length).Any(i => group[i].Renderer!.SortingOrder != GameScene.LiftedSortingOrder + i) || table.Shown("Shadow") == null)
            {
                Assert.Fail($"frame {frame}: the keys picked up {table.Held} from {pile} ({table.Drawn(pile)}), not lifted as a drag lifts, after {string.Join(", ", actions)}");
            }
        }

        private string? BrokenSave()
        {
            List<List<TableCard>> piles = table.SavedPiles();
            List<TableCard> all = piles.SelectMany(p => p).ToList();
            if (all.Count != 52 || all.Select(c => c.Value).Distinct().Count() != 52)
            {
                return $"the saved game holds {all.Count} cards, {all.Select(c => c.Value).Distinct().Count()} distinct";
            }

            if (piles[0].Count > 24)
            {
                return $"the saved stock holds {piles[0].Count} cards: a deal was saved before it ended";
            }

            for (int i = 0; i < 7; i++)
            {
                int down = piles[5 + i].Count(c => !c.FaceUp);
                if (down > i)
                {
                    return $"saved column {i} holds {down} face-down cards: " + Show(piles[5 + i]);
                }
            }

            string? layout = BrokenLayout(piles.GetRange(1, 4), piles.GetRange(5, 7), c => c.FaceUp);
            if (layout != null)
            {
                return "saved: " + layout;
            }

            // What the game saves, the game restores: the rules find the table legal at rest.
            // The table that saved may already have given way to a new one that has not started: the store says which rules it played.
            IRuleSet rules = RuleSets.Choose(Host.Preferences.GetInt(PrefKeys.RULES, 0), Host.Preferences.GetInt(PrefKeys.PASSES, 0));
            Storage.LoadTable(Host, out string? fault, out SavedRules? saved);
            CardTable? restored = null;
            fault ??= rules.SavedFault(saved) ?? CardTable.Fault(piles, saved?.Recycles ?? 0, out restored);
            if (fault == null)
            {
                restored!.SetUndo(saved?.History ?? Array.Empty<TableStep>());
                fault = rules.Kind == RuleSet.Classic ? rules.RestFault(restored) : Rules.RestFault(restored, threeCards ? 3 : 1);
            }

            return fault == null ? null : "saved a table the restore refuses: " + fault;
        }

        // A pile's cards as they will rest, once every running turn is over.
        private static List<TableCard> AsRests(IEnumerable<Card> pile) => pile.Select(c => new TableCard(c.Value, c.RestsOpen)).ToList();

        // The scene's foundations ("f") or columns ("c") as the cards will rest.
        private static List<IReadOnlyList<TableCard>> AsRests(GameScene game, string kind, int count) =>
            Enumerable.Range(0, count).Select(i => (IReadOnlyList<TableCard>)AsRests(Table.CardsOf(game, kind + i.ToString(CultureInfo.InvariantCulture)))).ToList();

        // Foundations by suit from the ace; columns face down below an alternating run down, each card
        // taken with the face it rests with once its turn is over.
        private static string? BrokenLayout(IEnumerable<IReadOnlyList<TableCard>> stacks, IEnumerable<IReadOnlyList<TableCard>> slots, Func<TableCard, bool> faceUp)
        {
            foreach (IReadOnlyList<TableCard> stack in stacks)
            {
                for (int k = 0; k < stack.Count; k++)
                {
                    if (stack[k].Value.Number != k || stack[k].Value.Suit != stack[0].Value.Suit)
                    {
                        return "foundation out of order: " + Show(stack);
                    }
                }
            }

            foreach (IReadOnlyList<TableCard> column in slots)
            {
                int up = column.ToList().FindIndex(c => faceUp(c));
                if (up < 0)
                {
                    continue;
                }

                for (int k = up; k < column.Count; k++)
                {
                    if (!faceUp(column[k]))
                    {
                        return "face-down card on a face-up one: " + Show(column);
                    }

                    if (k > up && (column[k].Value.Number != column[k - 1].Value.Number - 1 || column[k].Value.Color == column[k - 1].Value.Color))
                    {
                        return "broken run: " + Show(column);
                    }
                }
            }

            return null;
        }

        private static string Show(IEnumerable<TableCard> pile) => string.Join(" ", pile.Select(c => c.ToString()));

        private float Jitter() => (float)(random.NextDouble() - 0.5) * 1.5f;

        // Mostly a card that can be played (a column's top, the top waste card, a foundation's top) or
        // any face-up card, sometimes a pile's place or the place below a column's top, sometimes anywhere.
        private Vector3 SomePoint()
        {
            GameScene game = Game;
            int kind = random.Next(20);
            float dy = (float)random.NextDouble() * table.CardSize.Y * 0.45f;
            IReadOnlyList<Card> deck = table.Cards("s");
            if (kind < 3 && deck.Count > 0 && deck[^1].isOpen)
            {
                return deck[^1].prefab!.Position + new Vector3(0f, dy, 0f);
            }

            string[] piles = Enumerable.Range(0, Pile.COUNT).Select(p => Pile.FromNumber(p).ToString()).ToArray();
            if (kind < 9)
            {
                List<Card> tops = piles.Skip(5).Concat(piles.Skip(1).Take(4)).Append("s").Select(table.Cards).Where(p => p.Count > 0 && p[^1].isOpen).Select(p => p[^1]).ToList();
                if (tops.Count > 0)
                {
                    return tops[random.Next(tops.Count)].prefab!.Position + new Vector3(0f, dy, 0f);
                }
            }

            if (kind < 13)
            {
                List<Card> up = table.AllCards().Where(c => c.isOpen).ToList();
                if (up.Count > 0)
                {
                    return up[random.Next(up.Count)].prefab!.Position + new Vector3(0f, dy, 0f);
                }
            }

            if (kind < 18)
            {
                IReadOnlyList<Card> column = table.Cards("c" + random.Next(7).ToString(CultureInfo.InvariantCulture));
                if (random.Next(2) == 0 && column.Count > 0)
                {
                    return column[^1].prefab!.Position + Table.Below;
                }

                return table.Place(random.Next(2) == 0 ? "f" + random.Next(4).ToString(CultureInfo.InvariantCulture) : "c" + random.Next(7).ToString(CultureInfo.InvariantCulture));
            }

            Bounds seen = game.CameraBounds();
            return new Vector3((float)(random.NextDouble() - 0.5) * seen.Size.X, (float)(random.NextDouble() - 0.5) * seen.Size.Y * 0.95f, 0f);
        }
    }
}
