using System.Collections;
using System.Collections.Generic;
using Klondike.Game.Model;

namespace Klondike.Game;

public sealed partial class GameScene
{
    /// <summary>One pile of the model as the scene's cards, bottom card first: a view, never a copy.</summary>
    public sealed class PileCards : IReadOnlyList<Card>
    {
        private readonly GameScene game;

        internal PileCards(GameScene game, Pile pile)
        {
            this.game = game;
            Pile = pile;
        }

        public Pile Pile { get; }

        public int Count => game.table.Count(Pile);

        public Card this[int index] => game.CardAt(Pile, index);

        public bool Contains(Card card) => IndexOf(card) >= 0;

        /// <summary>The card's place in the pile, or -1.</summary>
        public int IndexOf(Card card) =>
            game.table.TryFind(card.Value, out Pile pile, out int index) && pile == Pile ? index : -1;

        /// <summary>The cards from one place up, as a new list.</summary>
        public List<Card> GetRange(int index, int count)
        {
            var cards = new List<Card>(count);
            for (int i = 0; i < count; i++)
            {
                cards.Add(this[index + i]);
            }

            return cards;
        }

        public IEnumerator<Card> GetEnumerator()
        {
            for (int i = 0; i < Count; i++)
            {
                yield return this[i];
            }
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
