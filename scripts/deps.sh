# Shared by play.sh and test.sh: installs the Debian packages and the .NET SDK the game needs.
install_deps() {
  local want="fonts-dejavu-core libgl1 libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6 libasound2"
  [ "${1:-}" = test ] && want="$want xvfb xauth xdotool"
  local missing=""
  for p in $want; do
    dpkg -s "$p" >/dev/null 2>&1 || missing="$missing $p"
  done
  if [ -n "$missing" ]; then
    local sudo=""
    [ "$(id -u)" -ne 0 ] && sudo="sudo"
    $sudo apt-get update -qq
    # libasound2 is named libasound2t64 on newer Debian releases
    $sudo apt-get install -y -qq $missing 2>/dev/null || \
      $sudo apt-get install -y -qq ${missing/libasound2/libasound2t64}
  fi
  if ! command -v dotnet >/dev/null 2>&1 || ! dotnet --list-sdks | grep -q '^10\.'; then
    local sudo=""
    [ "$(id -u)" -ne 0 ] && sudo="sudo"
    $sudo apt-get install -y -qq wget ca-certificates
    local tmp; tmp=$(mktemp -d)
    wget -q -O "$tmp/dotnet-install.sh" https://dot.net/v1/dotnet-install.sh
    bash "$tmp/dotnet-install.sh" --channel 10.0 --install-dir "$HOME/.dotnet"
    export PATH="$HOME/.dotnet:$PATH"
    export DOTNET_ROOT="$HOME/.dotnet"
  fi
  export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
}
