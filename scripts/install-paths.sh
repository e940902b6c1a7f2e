# Where scripts/install.sh puts the game for the current user and scripts/uninstall.sh takes it from.
# Sourced by both, so the two always agree.
data=${XDG_DATA_HOME:-$HOME/.local/share}
app="$data/klondike"
bin="$HOME/.local/bin"
launcher="$bin/klondike"
entry="$data/applications/klondike.desktop"
icons="$data/icons/hicolor"
icon_sizes=(48 128 256)
marker="# Klondike launcher, written by scripts/install.sh"
