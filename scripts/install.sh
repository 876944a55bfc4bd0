# Shared by ./run and ./test: finds out what is missing, and installs it where it knows how.

say() { printf '%s\n' "$*" >&2; }

has_command() { command -v "$1" >/dev/null 2>&1 || [ -x "/usr/games/$1" ]; }

has_library() {
  libraries=${libraries:-$(PATH=$PATH:/sbin:/usr/sbin ldconfig -p 2>/dev/null)}
  [[ $libraries == *"$1 "* ]]
}

has_cjk_font() {
  compgen -G '/usr/share/fonts/*/*/NotoSansCJK*' >/dev/null || [ -n "$(fc-list :lang=ko 2>/dev/null)" ]
}

# Emoji in messages are drawn from a colour emoji font.
has_emoji_font() {
  compgen -G '/usr/share/fonts/*/*/NotoColorEmoji*' >/dev/null || [ -n "$(fc-list :charset=1f381 2>/dev/null)" ]
}

missing=()

# need PACKAGE CHECK...: notes the Debian package when the check fails.
need() {
  local package=$1
  shift
  "$@" || missing+=("$package")
}

need_window() {
  [ "$(uname)" = Linux ] || return 0
  need libx11-6 has_library libX11.so.6
  need libxext6 has_library libXext.so.6
  need libxcursor1 has_library libXcursor.so.1
  need libxi6 has_library libXi.so.6
  need libxfixes3 has_library libXfixes.so.3
  need libxrandr2 has_library libXrandr.so.2
  need libxss1 has_library libXss.so.1
  need libfontconfig1 has_library libfontconfig.so.1
  need fonts-noto-cjk has_cjk_font
  need fonts-noto-color-emoji has_emoji_font
}

# Fails when something is still missing afterwards.
install_missing() {
  if ! has_command dotnet; then
    say "Tessaly needs the .NET 10 SDK. Install it so that 'dotnet' is on the path."
    exit 1
  fi
  [ ${#missing[@]} -gt 0 ] || return 0

  local as_root=()
  [ "$(id -u)" -eq 0 ] || as_root=(sudo)
  if ! has_command apt-get || ! has_command "${as_root[0]:-apt-get}"; then
    say "Please install what these Debian packages hold: ${missing[*]}"
    return 1
  fi
  say "Installing: ${missing[*]}"
  { "${as_root[@]}" apt-get update -qq || true; } >&2
  "${as_root[@]}" env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${missing[@]}" >&2
}
